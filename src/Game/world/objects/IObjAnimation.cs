/*
 * Lets Obj drive animations without knowing the player behind them: Init adds the load listener
 * before it calls InitAnimation, Tick_Online passes the ticks on, and OnObjDestroy ends with
 * Destroy.
 */
namespace Kvb.Ui.GameModule.Obj
{
    /// <summary>How a world object plays its animations.</summary>
    public interface IObjAnimation
    {
        AnimatorCtrl? AnimatorCtrl { get; }

        void AddAnimationLoadOverListener(Action<bool> callback);

        void InitAnimation(global::Obj obj);

        void Tick(TimeInfo timeInfo);

        bool PlayAnim(int animId);

        bool PlayAnim(string animName, bool isLoop);

        void SetOrderLayer(string sortingLayerName, int orderInLayer);

        void SetSpinePartsEnabled(bool enabled);

        void SetSpineGroupLocalPosition(string sortingLayerName, float[] positions);

        void Destroy();
    }
}
