/*
 * Keeps one endless scale sequence per button: Play builds it on first use and restarts it
 * afterwards, while Pause stops it and puts the scale back to one.
 */
using System.Numerics;
using Engine.Tweens;
using Engine.UI;

namespace GameTools
{
    /// <summary>Makes buttons pulse: up to 1.05 in 0.6 s and back in 0.4 s, for ever.</summary>
    public class PlimoSequenceTool : Singleton<PlimoSequenceTool>
    {
        public readonly Dictionary<Button, Sequence> m_PlimoSequene = new();

        public void Play(Button button)
        {
            var t = button.Transform;
            // A stored sequence that is no longer active is not restarted but replaced by a new
            // one, which begins from scale one.
            if (!m_PlimoSequene.TryGetValue(button, out var seq) || !seq.IsActive)
            {
                t.LocalScale = Vector3.One;
                seq = Tweening.Sequence()
                    .Append(t.TweenScale(new Vector3(1.05f, 1.05f, 1.05f), 0.6f))
                    .Append(t.TweenScale(Vector3.One, 0.4f))
                    .SetEase(Ease.Linear)
                    .SetLoops(-1, LoopType.Restart)
                    .SetAutoKill(false);
                m_PlimoSequene[button] = seq;
                return;
            }
            Tweening.Restart(t);
            seq.Restart();
        }

        public void Pause(Button button)
        {
            // The paused sequence stays in the dictionary, so the next Play can restart it; a
            // button without an entry is left untouched.
            if (!m_PlimoSequene.TryGetValue(button, out var seq)) return;
            seq.Pause();
            Tweening.Pause(button.Transform);
            button.Transform.LocalScale = Vector3.One;
        }
    }
}
