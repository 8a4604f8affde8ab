using Engine;

namespace Bench;

/// <summary>
/// The whole-game benches' way into the game as a player takes it: the login form's launch, the
/// world, a stage started and its condition form closed. Each step is a wait of frames; a step that
/// does not come within its frames ends the program and leaves its name in <see cref="Failure"/>.
/// </summary>
internal sealed class PlayerWay
{
    private const int MaxFrames = 3000;
    private int _waited;

    /// <summary>The step that never came, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Counts one more frame of waiting; past the limit the program quits with the step as the failure.</summary>
    public bool TimedOut(string step)
    {
        if (++_waited < MaxFrames) return false;
        Fail(step);
        return true;
    }

    public void Fail(string step)
    {
        Failure = step;
        Application.Quit();
    }

    /// <summary>From the login form into the started world; <paramref name="beforeLaunch"/> runs as the form stands, the save loaded.</summary>
    public IEnumerator<bool> IntoWorld(Action? beforeLaunch = null)
    {
        LoginForm? login;
        while ((login = UIManager.Instance != null && UIManager.Instance.UICache.TryGetValue((int)UIDefine.LoginForm, out var f) && f.ActiveInHierarchy ? f.GetComponent<LoginForm>() : null) == null)
        {
            if (TimedOut("the login form never showed")) yield break;
            yield return true;
        }
        beforeLaunch?.Invoke();
        login.OnClickLaunch();
        while (GameManager.SceneModule.ActiveScene is not SceneLogic_MainWorld { IsStarted: true })
        {
            if (TimedOut("the world never started")) yield break;
            yield return true;
        }
    }

    /// <summary>From the world into the stage, its condition form closed so that its clock runs; the frame count starts anew.</summary>
    public IEnumerator<bool> IntoStage(int stageId)
    {
        _waited = 0;
        if (!GameServer.ServerMission.Instance.MissionStart(stageId, false))
        {
            Fail("the stage did not start");
            yield break;
        }
        while (GameManager.SceneModule.ActiveScene is not SceneLogic_Stage { IsStarted: true })
        {
            if (TimedOut("the canteen never started")) yield break;
            yield return true;
        }
        while (!UIManager.IsShow(UIDefine.StageConditionInfo))
        {
            if (TimedOut("the condition form never showed")) yield break;
            yield return true;
        }
        UIManager.Instance!.UICache[(int)UIDefine.StageConditionInfo].GetComponent<UIConditionForm>()!.OnStartClick();
    }
}

/// <summary>Runs a bench's script of frames, one step a frame.</summary>
internal sealed class Driver : Behaviour
{
    public IEnumerator<bool>? Run;

    public override void Update()
    {
        if (Run != null && !Run.MoveNext()) Run = null;
    }
}
