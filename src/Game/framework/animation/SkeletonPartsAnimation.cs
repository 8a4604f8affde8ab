using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// Switches a skeleton's parts separation on and off and places its part groups at given depths, so
/// that what a character holds can be drawn between its back and its front parts.
/// </summary>
public class SkeletonPartsAnimation : Behaviour
{
    public SkeletonRenderSeparator? renderSeparator;
    public List<SkeletonPartsRenderer?> renderList = new();

    public void SetRenderSeparatorEnabled(bool value)
    {
        if (renderSeparator != null) renderSeparator.Enabled = value;
    }

    /// <summary>
    /// Group i goes to local (0, 0, z[i]); groups past the end of the array take its last entry. An
    /// empty array names no depth at all, so the groups stay where they are.
    /// </summary>
    public void SetGroupLocalPosition(string sortingLayer, float[]? positionZArray)
    {
        if (positionZArray == null || positionZArray.Length == 0) return;
        for (int i = 0; i < renderList.Count; i++)
        {
            var group = renderList[i];
            if (group == null) continue;
            float z = positionZArray[i < positionZArray.Length ? i : positionZArray.Length - 1];
            group.Transform.LocalPosition = new Vector3(0, 0, z);
        }
    }
}
