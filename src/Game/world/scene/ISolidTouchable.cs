/*
 * Lets touch handling report presses, clicks and deselection, and ask whether touching is allowed.
 */
namespace GameModule.SceneLogic.SolidObjTouch
{
    /// <summary>Anything a touch can press.</summary>
    public interface ISolidTouchable
    {
        void OnSolidPressed();

        void OnSolidClicked();

        void OnSolidUnSelected();

        bool IsTouchable();
    }
}
