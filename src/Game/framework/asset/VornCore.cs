/*
 * Runs registered callbacks at set places in the frame and when the application quits, pauses or
 * changes focus. Framework code reaches the hub through Instance, which builds it on first use,
 * and adds or removes callbacks with the Register and UnRegister pairs, one list per event. Awake
 * hooks the private Run methods to FrameSchedule and the Application events, and each Run method
 * calls its list from first to last. OnDestroy takes the same hooks off again, so the two methods
 * must stay in step.
 */
using Engine;

namespace Vorn.Core;

/// <summary>
/// The in-house framework's per-frame and application-event hub: a component on its own
/// persistent object "VornCore", made at first use. Framework code registers plain callbacks here.
/// </summary>
internal class VornCore : Behaviour
{
    /// <summary>
    /// The reference lives in the current GameContext and not in a static field, so each context
    /// has a hub of its own with its own lists.
    /// </summary>
    private static VornCore? s_Instance { get => GameContext.Current.VornCore; set => GameContext.Current.VornCore = value; }

    private readonly List<Action> _ListOnUpdate = new();
    private readonly List<Action> _ListOnLateUpdate = new();
    private readonly List<Action> _ListOnFixedUpdate = new();
    private readonly List<Action> _ListOnApplicationQuit = new();
    private readonly List<Action<bool>> _ListOnApplicationPause = new();
    private readonly List<Action<bool>> _ListOnApplicationFocus = new();

    internal static VornCore Instance
    {
        get
        {
            if (s_Instance == null)
            {
                // The object is marked to outlive scene loads, so callbacks stay registered when
                // the scene changes.
                var go = new GameObject("VornCore");
                DontDestroyOnLoad(go);
                s_Instance = go.AddComponent<VornCore>();
            }
            return s_Instance;
        }
    }

    internal static bool IsPlaying => true;

    /// <summary>
    /// Engine.Log needs its full name here, because a plain Log inside this class means these
    /// methods.
    /// </summary>
    internal static void Log(object msg) => Engine.Log.Info(string.Format("#Vorn# {0}", msg));

    internal static void Log(string tag, object msg)
    {
    }

    internal void RegisterUpdate(Action a) => Register(_ListOnUpdate, a);
    /// <summary>
    /// List.Remove does nothing when the callback is not in the list, so unregistering twice, or
    /// without registering, raises no error.
    /// </summary>
    internal void UnRegisterUpdate(Action a) => _ListOnUpdate.Remove(a);
    internal void RegisterLateUpdate(Action a) => Register(_ListOnLateUpdate, a);
    internal void UnRegisterLateUpdate(Action a) => _ListOnLateUpdate.Remove(a);
    internal void RegisterFixedUpdate(Action a) => Register(_ListOnFixedUpdate, a);
    internal void UnRegisterFixedUpdate(Action a) => _ListOnFixedUpdate.Remove(a);
    internal void RegisterOnApplicationQuit(Action a) => Register(_ListOnApplicationQuit, a);
    internal void UnRegisterOnApplicationQuit(Action a) => _ListOnApplicationQuit.Remove(a);
    internal void RegisterOnApplicationPause(Action<bool> a) => Register(_ListOnApplicationPause, a);
    internal void UnRegisterOnApplicationPause(Action<bool> a) => _ListOnApplicationPause.Remove(a);
    internal void RegisterOnApplicationFocus(Action<bool> a) => Register(_ListOnApplicationFocus, a);
    internal void UnRegisterOnApplicationFocus(Action<bool> a) => _ListOnApplicationFocus.Remove(a);

    // Delegates compare equal when target and method match, which is the identity a registration has.
    private static void Register<T>(List<T> list, T callback) where T : Delegate
    {
        // The check runs before the add, so a refused callback leaves the list as it was. One
        // method of two different objects makes two valid entries; the same method of the same
        // object throws the second time. Only this list is searched, so one callback may sit in
        // both the update and the late update list.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Equals(callback)) throw new RepeatedRegisterException();
        list.Add(callback);
    }

    // The lists run at their own places in the frame, not at this behaviour's place among the others.
    public override void Awake()
    {
        FrameSchedule.Attach(FrameSlot.FixedSteps, RunFixedUpdates);
        FrameSchedule.Attach(FrameSlot.FrameworkUpdates, RunUpdates);
        FrameSchedule.Attach(FrameSlot.FrameworkLateUpdates, RunLateUpdates);
        Application.Quitting += RunQuit;
        Application.Paused += RunPause;
        Application.Focused += RunFocus;
    }

    public override void OnDestroy()
    {
        // Each line undoes one line of Awake. A hook left in place would keep calling into this
        // hub, and keep it in memory, after it is destroyed.
        FrameSchedule.Detach(FrameSlot.FixedSteps, RunFixedUpdates);
        FrameSchedule.Detach(FrameSlot.FrameworkUpdates, RunUpdates);
        FrameSchedule.Detach(FrameSlot.FrameworkLateUpdates, RunLateUpdates);
        Application.Quitting -= RunQuit;
        Application.Paused -= RunPause;
        Application.Focused -= RunFocus;
        // Cleared only when this hub is still the current one, so destroying an older hub does not
        // drop a newer one. The next use of Instance then makes a fresh hub with empty lists.
        if (s_Instance == this) s_Instance = null;
    }

    // Each pass reads the count at every step, so a callback registered during the pass runs in it.
    private void RunUpdates()
    {
        for (int i = 0; i < _ListOnUpdate.Count; i++) _ListOnUpdate[i]();
    }

    private void RunLateUpdates()
    {
        for (int i = 0; i < _ListOnLateUpdate.Count; i++) _ListOnLateUpdate[i]();
    }

    private void RunFixedUpdates()
    {
        for (int i = 0; i < _ListOnFixedUpdate.Count; i++) _ListOnFixedUpdate[i]();
    }

    private void RunQuit()
    {
        for (int i = 0; i < _ListOnApplicationQuit.Count; i++) _ListOnApplicationQuit[i]();
    }

    private void RunPause(bool paused)
    {
        for (int i = 0; i < _ListOnApplicationPause.Count; i++) _ListOnApplicationPause[i](paused);
    }

    private void RunFocus(bool focused)
    {
        for (int i = 0; i < _ListOnApplicationFocus.Count; i++) _ListOnApplicationFocus[i](focused);
    }
}
