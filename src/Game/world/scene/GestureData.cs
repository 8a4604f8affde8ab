using System.Numerics;

namespace GameModule
{
    /// <summary>The values match the recognizer states of the gesture layer.</summary>
    public enum GestureState
    {
        Began = 2,
        Executing = 4,
        Ended = 8,
        EndPending = 16,
        /// <summary>A touch that had begun will not end as one finger (a second finger came down): whatever it moved goes back.</summary>
        Failed = 32,
    }

    /// <summary>
    /// One update of a recognizer. Pooled, and not reset between uses: within one touch the single-touch
    /// updates share a record, so an end keeps the delta of the touch's last movement.
    /// </summary>
    public class GestureData : ReferenceObject<GestureData>
    {
        public Vector2 OldPoint;
        public Vector2 CurPoint;
        public Vector2 DeltaPoint;
        public Vector3 CurWorldP;
        public float ScaleMultiplier;
        public GestureState State;

        public override void CleanUp()
        {
        }
    }
}
