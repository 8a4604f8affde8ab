/*
 * Drives one chef queue of numbered panels on a headless host and checks which number each of four
 * sender objects shows. The constructor gives every sender a flag, Show and Hide turn a sender's
 * letter into manager calls, and Numbers reads the outcome back from the scene objects rather than
 * from the manager. The host has to start before any sender or panel is made, and Dispose clears
 * the queue before it stops the host.
 */
using Engine;
using Engine.Hosting;
using GameDefine;
using GameModule.SceneLogic.Stage.StageManager.OrderManager;
using Xunit;

namespace Game.Tests.Stage.Bubbles;

public sealed class OrderSequenceTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly OrderSequenceManager _chef = new(EOrderSequenceNumPanelBackType.E_Chef);
    private readonly Dictionary<string, (Transform Root, int Flag)> _senders = new();

    public OrderSequenceTests()
    {
        int flag = 100;
        // The flag is raised before it is stored, so A to D get 101 to 104.
        foreach (var name in new[] { "A", "B", "C", "D" })
            _senders[name] = (new GameObject(name).Transform, ++flag);
    }

    public void Dispose()
    {
        _chef.Clear();
        _host.Dispose();
    }

    private void Show(string name) => _chef.ShowNumPanel(_senders[name].Root, _senders[name].Flag);

    private void Hide(string name) => _chef.HideNumPanel(_senders[name].Flag);

    /// <summary>The number each sender shows ("-" for none), in sender order.</summary>
    private string Numbers() => string.Join(" ", _senders.Values.Select(s =>
    {
        // A sender reads "-" both when it holds no panel and when it holds one that is not shown.
        var panel = s.Root.GetComponentInChildren<OrderSequenceNumPanel>(true);
        return panel != null && panel.IsShow ? panel.SequenceNum.ToString() : "-";
    }));

    /// <summary>
    /// Letters shown, letters hidden after that, numbers expected. For "ABCD" and "CA", hiding C
    /// leaves A1 B2 D3, then hiding A leaves B1 D2, hence "- 1 - 2".
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "ABC", "", "1 2 3 -" },
        { "ABC", "A", "- 1 2 -" },
        { "ABC", "B", "1 - 2 -" },
        { "ABC", "C", "1 2 - -" },
        { "ABC", "BA", "- - 1 -" },
        { "ABCD", "CA", "- 1 - 2" },
        { "ABC", "AD", "- 1 2 -" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Numbers_count_the_shown_groups_in_order_and_renumber_when_one_is_hidden(string shown, string hidden, string numbers)
    {
        foreach (var c in shown) Show(c.ToString());
        foreach (var c in hidden) Hide(c.ToString());
        Assert.Equal(numbers, Numbers());
        // Hiding a group that was never shown must not lower the count: "ABC" with "AD" gives 3 -
        // 1 = 2.
        Assert.Equal(shown.Length - hidden.Count(c => shown.Contains(c)), _chef.Count);
    }

    [Fact]
    public void A_group_shown_again_after_it_was_hidden_goes_to_the_back_of_the_queue()
    {
        Show("A"); Show("B");
        Hide("A");
        Show("A");
        Assert.Equal("2 1 - -", Numbers());
    }

    [Fact]
    public void A_second_show_of_one_group_is_logged_and_leaves_the_first_panel()
    {
        Show("A");
        var first = _chef.GetNumPanel(_senders["A"].Flag);
        using var log = Log.Capture();
        // B's root comes with A's flag, so the flag alone decides that this is a duplicate.
        _chef.ShowNumPanel(_senders["B"].Root, _senders["A"].Flag);
        Assert.True(log.Contains(OrderSequenceManager.DuplicateShowLog));
        Assert.Same(first, _chef.GetNumPanel(_senders["A"].Flag));
        Assert.Same(_senders["A"].Root, first!.Transform.Parent);
        Assert.Equal("1 - - -", Numbers());
    }

    [Fact]
    public void A_hidden_panel_leaves_its_sender_and_goes_back_to_the_pool()
    {
        Show("A");
        var panel = _chef.GetNumPanel(_senders["A"].Flag);
        Hide("A");
        Assert.Null(panel!.Transform.Parent);
        Assert.False(panel.IsShow);
        Assert.Null(_senders["A"].Root.GetComponentInChildren<OrderSequenceNumPanel>(true));

        // The pool is first in, first out: the holder comes back once those released before it are used.
        var seen = new HashSet<OrderSequenceNumPanel>();
        // Each turn takes one panel and returns it, which walks the pool. The cap makes a panel
        // that never comes back fail the assert instead of looping for ever.
        for (int i = 0; i < 200 && !seen.Contains(panel); i++)
        {
            Show("B");
            seen.Add(_chef.GetNumPanel(_senders["B"].Flag)!);
            Hide("B");
        }
        Assert.Contains(panel, seen);
    }

    [Theory]
    [InlineData(EOrderSequenceNumPanelBackType.E_Chef, true, false)]
    [InlineData(EOrderSequenceNumPanelBackType.E_Server, false, true)]
    public void The_back_shows_whose_queue_the_number_is_in(EOrderSequenceNumPanelBackType type, bool chef, bool server)
    {
        var manager = new OrderSequenceManager(type);
        manager.ShowNumPanel(_senders["A"].Root, 7);
        var panel = manager.GetNumPanel(7)!;
        Assert.Equal(chef, panel.m_ChefBack!.ActiveSelf);
        Assert.Equal(server, panel.m_ServerBack!.ActiveSelf);
        // Dispose clears only _chef, so this manager is cleared here.
        manager.Clear();
    }

    [Fact]
    public void A_panel_destroyed_with_its_sender_is_replaced_by_a_fresh_copy()
    {
        Show("A");
        var panel = _chef.GetNumPanel(_senders["A"].Flag);
        // The panel dies with its parent before the manager is told to hide it, so Hide meets a
        // dead panel.
        EngineObject.DestroyImmediate(_senders["A"].Root.GameObject);
        Hide("A");
        Show("B");
        var fresh = _chef.GetNumPanel(_senders["B"].Flag);
        Assert.NotNull(fresh);
        // NotNull proves only a reference, and a destroyed object can still be referenced, so the
        // panel's own truth value is checked too.
        Assert.True(fresh);
        Assert.NotSame(panel, fresh);
        // Were the dead panel's entry still queued, B would get 2.
        Assert.Equal(1, fresh!.SequenceNum);
    }
}
