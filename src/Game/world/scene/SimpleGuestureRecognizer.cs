using Engine;

namespace GameModule
{
    /// <summary>The game's one-finger recognizer: it also counts the ends of its touches.</summary>
    public class SimpleGuestureRecognizer : SingleTouchGestureRecognizer
    {
        public int tapCount;

        protected override void TouchesEnded(IReadOnlyList<Touch> touches)
        {
            tapCount++;
            base.TouchesEnded(touches);
        }

        protected override void StateChanged()
        {
            base.StateChanged();
            if (State is not (GestureRecognizerState.Failed or GestureRecognizerState.Ended)) return;
            tapCount = 0;
        }
    }
}
