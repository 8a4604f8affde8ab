using System.Numerics;
using Engine;

namespace Bench;

/// <summary>The render showcase's swarm under its camera, headless: the showcase's own code, compiled in.</summary>
public static class ShowcaseSwarm
{
    public static void Create(int count, bool halfGrey = false)
    {
        SortingLayer.SetOrder(["Default", "MW_MapItem_Normal"]);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.BackgroundColor = Color.Black;
        SpriteSwarm.Create(SpriteSwarm.Atlas(), count, halfGrey);
    }
}
