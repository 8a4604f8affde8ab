using System.Numerics;
using Engine.Hosting;

namespace Game.Tests.Framework;

/// <summary>A finger's gestures on the headless host, as the play tests make them.</summary>
internal static class Finger
{
    /// <summary>
    /// Presses at a point, drags over the way to another in <paramref name="steps"/> frames, rests
    /// there <paramref name="rest"/> seconds, nudges, releases, and lets what the drop started play
    /// out for <paramref name="settle"/> seconds.
    /// </summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 6, float rest = 0.4f, float settle = 2.5f)
    {
        var input = host.Input;
        input.MousePosition = from;
        input.Press();
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            host.Step();
        }
        host.StepSeconds(rest);
        input.MousePosition = to + new Vector2(2, 1);
        host.Step();
        input.Release();
        host.Step();
        host.StepSeconds(settle);
    }
}
