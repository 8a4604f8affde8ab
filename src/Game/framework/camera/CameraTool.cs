using System.Numerics;
using Engine;

namespace GameTools
{
    /// <summary>Points between world and screen through a camera; the zero vector without one.</summary>
    public static class CameraTool
    {
        public static Vector3 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
            => camera == null ? Vector3.Zero : camera.WorldToScreenPoint(worldPoint);

        public static Vector3 ScreenToWorldPoint(Camera? camera, Vector3 screenPoint)
            => camera == null ? Vector3.Zero : camera.ScreenToWorldPoint(screenPoint);
    }
}
