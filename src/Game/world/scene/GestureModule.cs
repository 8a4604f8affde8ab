using Engine;
using Engine.UI;

namespace GameModule
{
    /// <summary>
    /// The game's wrapper around the gesture layer: a pinch recognizer and the one-finger recognizer,
    /// the capture question, and a pooled <see cref="GestureData"/> per recognizer update handed to
    /// whoever subscribed.
    /// </summary>
    public class GestureModule
    {

        private readonly SimpleGuestureRecognizer m_SimpleGesture = new();
        private readonly ScaleGestureRecognizer m_ScaleGesture = new();
        private GestureData? m_TouchData;

        public Action<GestureData>? EventSimpleGesture;
        public Func<GameObject, bool?>? EventGotObj;
        /// <summary>Every touch that begins, before <see cref="EventGotObj"/> is asked about the objects under it (if any).</summary>
        public Action? EventTouchBegin;
        public Action<GestureData>? EventScale;

        private GestureModule()
        {
            Gestures.ResetOnSceneUnload = true;
            Gestures.CaptureHook = OnCaptureGesture;
            Gestures.TouchBeginning = _ => EventTouchBegin?.Invoke();
            // A touch that begins on the user interface in front of the world belongs to it.
            Gestures.ScreenPointBlocker = EventSystem.IsPointerOverUI;
            m_ScaleGesture.ThresholdPixels = 0;
            m_ScaleGesture.StateUpdated += OnScaleUpdated;
            Gestures.AddGesture(m_ScaleGesture);
            m_SimpleGesture.StateUpdated += OnSimpleUpdated;
            m_SimpleGesture.RequireGestureRecognizerToFail(m_ScaleGesture);
            Gestures.AddGesture(m_SimpleGesture);
            m_ScaleGesture.AllowSimultaneousExecution(m_SimpleGesture);
            m_SimpleGesture.AllowSimultaneousExecution(m_ScaleGesture);
        }

        public static GestureModule Instance => WorldState.Current.Gestures ??= new GestureModule();

        public SimpleGuestureRecognizer SimpleGesture => m_SimpleGesture;

        private bool? OnCaptureGesture(GameObject go)
        {
            var ask = EventGotObj;
            if (ask == null) return null;
            bool? answer = null;
            // Walked in place: the list's copy would be a new array at every touch.
            foreach (var d in Delegate.EnumerateInvocationList(ask)) answer = d(go);
            return answer;
        }

        // One record per touch, from its began to its end or failure; a touch the recognizers dropped
        // without a word (a scene unload) leaves its record to be returned at the next began.
        private void OnSimpleUpdated(GestureRecognizer r)
        {
            var state = r.State;
            if (state == GestureRecognizerState.Failed)
            {
                if (m_TouchData != null) Raise(m_TouchData, r, GestureState.Failed);
                return;
            }
            if (state is not (GestureRecognizerState.Began or GestureRecognizerState.Executing or GestureRecognizerState.Ended)) return;
            if (state == GestureRecognizerState.Began || m_TouchData == null)
            {
                m_TouchData?.Release();
                m_TouchData = GestureData.Get();
                m_TouchData.DeltaPoint = default;
            }
            var data = m_TouchData;
            if (state == GestureRecognizerState.Executing) data.DeltaPoint = r.FocusDelta;
            Raise(data, r, (GestureState)(int)state);
        }

        private void Raise(GestureData data, GestureRecognizer r, GestureState state)
        {
            data.CurPoint = r.FocusPoint;
            data.State = state;
            EventSimpleGesture?.Invoke(data);
            if (state is not (GestureState.Ended or GestureState.Failed)) return;
            m_TouchData = null;
            data.Release();
        }

        private void OnScaleUpdated(GestureRecognizer r)
        {
            if (r.State != GestureRecognizerState.Executing) return;
            var data = GestureData.Get();
            data.CurPoint = r.FocusPoint;
            data.DeltaPoint = r.FocusDelta;
            data.ScaleMultiplier = m_ScaleGesture.ScaleMultiplier;
            data.State = GestureState.Executing;
            EventScale?.Invoke(data);
            data.Release();
        }
    }
}
