/*
 * Passes a character's animation calls on to the 2D control of its skeleton. InitAnimation must
 * come first: it obtains that control and tells the waiting listeners, and until then the
 * forwarding calls do nothing. Afterwards Tick keeps the playback speed in step with game time,
 * while PlayAnim starts animations by name.
 */
using Engine;
using Kvb.Ui.GameModule.Obj;

namespace Kvb.Ui.GameModule.Obj.Guest
{
    /// <summary>The character's animation adapter over its skeleton's 2D animation control.</summary>
    public class Obj_Guest_Animation : IObjAnimation
    {
        private global::Obj? mObj;
        private Action<bool>? EventAnimationLoadOver;
        // A control made ahead with the character's component, added if its object has none.
        private global::Simple2DAnimatorCtrl? m_Made;

        public Obj_Guest_Animation(global::Simple2DAnimatorCtrl? made = null) => m_Made = made;

        public AnimatorCtrl? AnimatorCtrl => null;

        public Simple2DAnimatorCtrl? Simple2DAnimatorCtrl { get; private set; }

        /// <summary>The animation asked for last; empty before the first.</summary>
        public string CurAnimationName { get; private set; } = "";

        public void AddAnimationLoadOverListener(Action<bool> callback) => EventAnimationLoadOver += callback;

        public void InitAnimation(global::Obj obj)
        {
            // The first object stays bound until Destroy clears it; a repeated call ignores its
            // argument.
            mObj ??= obj;
            Simple2DAnimatorCtrl = global::Simple2DAnimatorCtrl.Get(mObj.GameObject, m_Made);
            m_Made = null;
            var listeners = EventAnimationLoadOver;
            // Cleared before the call, so each listener fires once and one added from inside a
            // callback waits for the next InitAnimation.
            EventAnimationLoadOver = null;
            listeners?.Invoke(true);
        }

        public void Tick(TimeInfo timeInfo) => Simple2DAnimatorCtrl?.SetAnimSpeed(timeInfo.TickScale);

        /// <summary>
        /// Numeric ids are not supported; false tells the caller nothing was played.
        /// </summary>
        public bool PlayAnim(int animId) => false;

        public bool PlayAnim(string animName, bool isLoop)
        {
            if (string.IsNullOrEmpty(animName)) return false;
            // Recorded even while there is no control to play it.
            CurAnimationName = animName;
            Simple2DAnimatorCtrl?.CrossFade(animName, isLoop);
            return true;
        }

        public void SetOrderLayer(string sortingLayerName, int orderInLayer) => Simple2DAnimatorCtrl?.SetOrderLayer(sortingLayerName, orderInLayer);

        public void SetSpinePartsEnabled(bool enabled) => Simple2DAnimatorCtrl?.SetSpinePartsEnabled(enabled);

        public void SetSpineGroupLocalPosition(string sortingLayerName, float[] positions) => Simple2DAnimatorCtrl?.SetGroupLocalPosition(sortingLayerName, positions);

        public void Destroy()
        {
            EventAnimationLoadOver = null;
            mObj = null;
        }
    }
}
