using Engine;
using Engine.Animation;
using Kvb.Ui.GameModule.Obj;

namespace Kvb.Ui.GameModule.Obj.Guest
{
    /// <summary>
    /// The character's animation adapter. It plays a named animation when the character's animator
    /// has a clip of that name and always remembers the name asked for, so a character drawn as a
    /// single picture still goes through the same looks.
    /// </summary>
    public class Obj_Guest_Animation : IObjAnimation
    {
        private global::Obj? mObj;
        private CharacterAnimator? m_Animator;
        private Action<bool>? EventAnimationLoadOver;

        public AnimatorCtrl? AnimatorCtrl => null;

        public string CurAnimationName { get; private set; } = "";

        public bool CurAnimationLoop { get; private set; }

        public void AddAnimationLoadOverListener(Action<bool> callback) => EventAnimationLoadOver += callback;

        public void InitAnimation(global::Obj obj)
        {
            mObj ??= obj;
            m_Animator = mObj.GameObject.GetComponentInChildren<CharacterAnimator>(true);
            var listeners = EventAnimationLoadOver;
            EventAnimationLoadOver = null;
            listeners?.Invoke(true);
        }

        public void Tick(TimeInfo timeInfo)
        {
            if (m_Animator != null) m_Animator.TimeScale = timeInfo.TickScale;
        }

        public bool PlayAnim(int animId) => false;

        public bool PlayAnim(string animName, bool isLoop)
        {
            if (string.IsNullOrEmpty(animName)) return false;
            CurAnimationName = animName;
            CurAnimationLoop = isLoop;
            if (m_Animator != null && m_Animator.Clips.Exists(c => c.Name == animName))
            {
                m_Animator.Loop = isLoop;
                m_Animator.AnimationName = animName;
            }
            return true;
        }

        public void SetOrderLayer(string sortingLayerName, int orderInLayer)
        {
            if (m_Animator == null) return;
            m_Animator.SortingLayerName = sortingLayerName;
            m_Animator.SortingOrder = orderInLayer;
        }

        public void SetSpinePartsEnabled(bool enabled)
        {
        }

        public void SetSpineGroupLocalPosition(string sortingLayerName, float[] positions)
        {
            if (m_Animator == null) return;
            for (var i = 0; i < positions.Length; i++) m_Animator.SetPartLocalZ(i, positions[i]);
        }

        public void Destroy()
        {
            EventAnimationLoadOver = null;
            mObj = null;
        }
    }
}
