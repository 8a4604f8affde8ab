using System.Numerics;
using Engine;
using Engine.Backend;

/// <summary>
/// A player's play of a new world through the headless input, on the 1280 × 720 screen, the guide
/// behind them: the first road's merges as <c>tests/play/01-road-to-restaurant.play</c> makes them
/// (the tomatoes, bricks, hammers and tools merged into the restaurant, the harvest, the burgers
/// into the chef), and then, over and over, what a player does between merges: the view dragged one
/// way and back, an item held and moved about, a tap on an item and one on the ground. A drag moves the
/// pointer a step a frame; a tap is a press and a release two frames later. Asked to, it then holds
/// forms open over the world: the shop opened with its button and left standing for some seconds,
/// closed again. Its own stepping allocates nothing past its making.
/// </summary>
internal sealed class WorldPlayer : IBenchPlayer
{
    private const float Second = 60;
    private const float FormStands = 6;
    private readonly List<Gesture> _road = new(), _loop = new(), _forms = new();
    private int _at, _frame, _wait;
    private bool _looping, _formsAsked, _inForms;

    private readonly record struct Gesture(Vector2 From, Vector2 To, int Steps, int WaitAfter, bool Holds, string? Opens = null, UIDefine Form = default);

    public WorldPlayer()
    {
        Drag(_road, 487, 444, 333, 291, 40, 1.5f);
        Drag(_road, 640, 141, 487, 141, 40, 1.5f);
        Drag(_road, 487, 146, 715, 446, 40, 1.5f);
        Drag(_road, 715, 446, 946, 446, 40, 4f);
        Tap(_road, 487, 216, 3.5f);
        Drag(_road, 792, 598, 946, 598, 40, 2f);

        // The view dragged from open ground and back, an item held, carried and brought back to its cell,
        // a tap on the restaurant and one on the ground.
        Drag(_loop, 300, 600, 500, 560, 30, 0.5f);
        Drag(_loop, 500, 560, 300, 600, 30, 0.5f);
        Drag(_loop, 946, 446, 1100, 300, 40, 0.25f, holds: true);
        Drag(_loop, 1100, 300, 946, 446, 40, 0.5f);
        Tap(_loop, 640, 360, 1f);
        Tap(_loop, 300, 600, 1f);

        // The shop's button and its close (the order board's button shows only from the second level on).
        Tap(_forms, 1215, 140, FormStands, "shop", UIDefine.ShopPanel);
        Tap(_forms, 1186, 80, 1.5f);
    }

    private static ScriptedInput? Input => Runtime.Input as ScriptedInput;

    /// <summary>Whether the first road is behind it and the player is in its loop of everyday gestures.</summary>
    public bool Looping => _looping;

    /// <summary>The rounds of the loop begun so far: from the second on, every gesture has been made once before.</summary>
    public int Rounds { get; private set; }

    public int Taps { get; private set; }

    /// <summary>Has it open the forms, from the end of the gesture under way; <see cref="FormsDone"/> tells when they are closed again.</summary>
    public void HoldFormsOpen() => _formsAsked = true;

    /// <summary>The form standing open past its first second (its opening and the loads it brings are behind it), or null.</summary>
    public string? FormStanding =>
        _inForms && _frame == 0 && _at > 0 && _forms[_at - 1] is { Opens: { } name } g && _wait < g.WaitAfter - (int)Second ? name : null;

    /// <summary>The form that <see cref="FormStanding"/> names.</summary>
    public UIDefine StandingForm => _at > 0 ? _forms[_at - 1].Form : default;

    /// <summary>Whether the forms have all been opened and closed again, and their waits are over.</summary>
    public bool FormsDone { get; private set; }

    private static void Tap(List<Gesture> to, float x, float y, float waitSeconds, string? opens = null, UIDefine form = default) =>
        to.Add(new Gesture(new Vector2(x, y), new Vector2(x, y), 0, (int)(waitSeconds * Second), false, opens, form));

    private static void Drag(List<Gesture> to, float x1, float y1, float x2, float y2, int steps, float waitSeconds, bool holds = false) =>
        to.Add(new Gesture(new Vector2(x1, y1), new Vector2(x2, y2), steps, (int)(waitSeconds * Second), holds));

    public long Think()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // A gesture's frames: the press at its start, a frame's rest, a pointer step a frame, a frame's
    // rest and the release (which a held gesture leaves to the next, a drag from where it stopped),
    // then its wait.
    private void Step()
    {
        if (Input is not { } input) return;
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (_inForms && _at == _forms.Count)
        {
            FormsDone = true;
            return;
        }
        // The forms begin between gestures, the button up.
        if (_formsAsked && !_inForms && _frame == 0 && !input.IsMouseButtonDown(MouseButton.Left))
        {
            _inForms = true;
            _at = 0;
        }
        var list = _inForms ? _forms : _looping ? _loop : _road;
        var g = list[_at];
        int f = _frame++;
        if (f == 0)
        {
            input.MousePosition = g.From;
            if (!input.IsMouseButtonDown(MouseButton.Left)) input.Press();
            Taps++;
        }
        else if (f <= g.Steps + 1)
        {
            if (f >= 2) input.MousePosition = Vector2.Lerp(g.From, g.To, (f - 1) / (float)g.Steps);
        }
        else
        {
            if (!g.Holds) input.Release();
            _frame = 0;
            _wait = g.WaitAfter;
            if (++_at == list.Count && !_inForms)
            {
                _at = 0;
                _looping = true;
                Rounds++;
            }
        }
    }
}

/// <summary>A bench's player: stepped once a frame, telling the bytes its own stepping allocated.</summary>
internal interface IBenchPlayer
{
    int Taps { get; }
    long Think();
}
