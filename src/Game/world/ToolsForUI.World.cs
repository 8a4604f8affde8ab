/*
 * Adds and removes touch-begin callbacks on world objects, ignoring a null object.
 */
using Engine;

// Touch handlers for world objects: the world's part of the UI tools.
public static partial class ToolsForUI
{
    public static void AddWorldUITouchable(GameObject? go, Action<GameObject> cbFunction)
    {
        if (go == null) return;
        WorldTouchableObj.Get(go).EventOnTouchBegin += new WorldTouchableObj.VoidDelegate(cbFunction);
    }

    public static void RemoveWorldUITouchable(GameObject? go, Action<GameObject> cbFunction)
    {
        if (go == null) return;
        var touchable = go.GetComponent<WorldTouchableObj>();
        // The wrapper targets the Action instance itself, so removal needs the same instance that
        // was added, not an equal one.
        if (touchable != null) touchable.EventOnTouchBegin -= new WorldTouchableObj.VoidDelegate(cbFunction);
    }
}
