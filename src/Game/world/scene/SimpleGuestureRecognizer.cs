using Engine;

namespace GameModule
{
    /// <summary>The game's one-finger recognizer: it also counts the ends of its touches and keeps the touches held.</summary>
    public class SimpleGuestureRecognizer : SingleTouchGestureRecognizer
    {
        public int tapCount;
        public readonly List<Touch> tapTouches = new();

        protected override void TouchesBegan(IReadOnlyList<Touch> touches)
        {
            base.TouchesBegan(touches);
            if (State is not (GestureRecognizerState.Began or GestureRecognizerState.Possible)) return;
            // By index: AddRange over the interface would box its enumerator on every press.
            for (var i = 0; i < touches.Count; i++) tapTouches.Add(touches[i]);
        }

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
            tapTouches.Clear();
        }
    }
}
