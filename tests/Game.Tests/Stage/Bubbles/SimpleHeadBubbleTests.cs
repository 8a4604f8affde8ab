/*
 * Builds a head bubble in code, with three icon slots and two back widths, and checks which item
 * ids it shows and where a tap on an icon goes. The constructor sets the global event module,
 * fills the bubble while its object is inactive, activates it and then sets the owner. Tests feed
 * ids to the bubble and read the active slots through Shown, while the owner writes taps into the
 * shared _clicked list.
 */
using Engine;
using Engine.Hosting;
using GameData.Data.BubbleData;
using Xunit;

namespace Game.Tests.Stage.Bubbles;

public sealed class SimpleHeadBubbleTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly Obj_HeadBubble _bubble;
    private readonly List<Obj_HeadBubble_Order> _clicked = new();

    public SimpleHeadBubbleTests()
    {
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        var go = new GameObject("bubble");
        // Activation further down runs the bubble's own set-up, which needs the back, the widths
        // and the slots, so the object stays inactive until they are in place.
        go.SetActive(false);
        var back = new GameObject("back");
        back.Transform.SetParent(go.Transform, false);
        _bubble = go.AddComponent<Obj_HeadBubble>();
        _bubble.m_BubbleBack = back;
        _bubble.m_BackWidthList = [1.4f, 2f];
        for (int i = 0; i < 3; i++)
        {
            var slot = new GameObject("slot" + i);
            slot.Transform.SetParent(go.Transform, false);
            var icon = new GameObject("icon").AddComponent<SpriteRenderer>();
            icon.Transform.SetParent(slot.Transform, false);
            var order = slot.AddComponent<Obj_HeadBubble_Order>();
            order.m_IconGO = icon.GameObject;
            _bubble.m_HeadBubbleOrderList.Add(order);
        }
        go.SetActive(true);
        _bubble.SetOwner(new Owner(_clicked));
    }

    public void Dispose()
    {
        // The module is static and would otherwise outlive this test's host.
        GameManager.eventModule = null!;
        _host.Dispose();
    }

    private int[] Shown => _bubble.m_HeadBubbleOrderList.Where(o => o.GameObject.ActiveSelf).Select(o => o.ItemId).ToArray();

    [Fact]
    public void A_new_bubble_hides_itself_and_its_icons_and_takes_its_first_width()
    {
        // The constructor left the object active, so the bubble must have switched itself off.
        Assert.False(_bubble.GameObject.ActiveSelf);
        Assert.Empty(Shown);
        Assert.Equal(1.4f, _bubble.m_BubbleBack!.Transform.LocalScale.X);
        _bubble.Show();
        Assert.True(_bubble.GameObject.ActiveSelf);
        // The stage's touch finds an icon by its name, which it takes when it first shows.
        _bubble.SetBubbleIconIdList([1, 2, 3]);
        Assert.All(_bubble.m_HeadBubbleOrderList, o => Assert.Equal(Obj_HeadBubble_Order.k_ObjectName, o.GameObject.Name));
    }

    /// <summary>
    /// With three slots the fourth id, 8, is dropped, and with fewer ids the spare slots stay
    /// hidden. The long ids guard exactness: as a float, 30100001 would become 30100000.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, new[] { 5 })]
    [InlineData(new[] { 5, 6 }, new[] { 5, 6 })]
    [InlineData(new[] { 5, 6, 7, 8 }, new[] { 5, 6, 7 })]
    [InlineData(new[] { 30100001, 30100002, 30100003 }, new[] { 30100001, 30100002, 30100003 })]
    public void Icons_show_as_many_ids_as_there_are_slots(int[] ids, int[] shown)
    {
        _bubble.SetBubbleIconIdList(ids);
        Assert.Equal(shown, Shown);
        Assert.All(_bubble.m_HeadBubbleOrderList, o => Assert.Equal(Color.White, o.IconColor));
    }

    [Fact]
    public void A_delivered_item_hides_every_icon_of_it_and_a_tap_reaches_the_owner()
    {
        _bubble.SetBubbleIconIdList([5, 6, 5]);
        Assert.Same(_bubble.m_HeadBubbleOrderList[1], _bubble.GetOrderProduct(6));
        // The code arrives as a float and 5.4 still matches item 5, so its fraction does not
        // count. Slots 0 and 2 both go, which leaves 6.
        _bubble.HandleConditionCodeAchieved(5.4f);
        Assert.Equal([6], Shown);
        Assert.Null(_bubble.GetOrderProduct(5));

        var heard = new List<object>();
        GameManager.eventModule.AddListener<Obj_HeadBubble_Order>(GameDefine_Event.E_OrderIconClicked, o => heard.Add(o));
        // One tap has to reach two listeners, the owner and the event bus.
        _bubble.m_HeadBubbleOrderList[1].OnSolidClicked();
        Assert.Equal([_bubble.m_HeadBubbleOrderList[1]], _clicked);
        Assert.Single(heard);

        _bubble.SetBubbleIconId(9);
        Assert.Equal([9], Shown);
        // Only one icon shows now, so slot 1 is hidden and its tap must not add a second click.
        _bubble.m_HeadBubbleOrderList[1].OnSolidClicked();
        Assert.Single(_clicked);
    }

    [Fact]
    public void Bubble_data_counts_one_of_nothing_until_filled()
    {
        var data = new BubbleData();
        Assert.Equal(0, data.ItemId);
        Assert.Equal(1, data.ItemCount);
        Assert.Null(data.IconObject);
    }

    private sealed class Owner(List<Obj_HeadBubble_Order> clicks) : IHeadBubbleOwner
    {
        public int GetProcessDeviceId() => 0;

        public void HandleBubbleClicked(Obj_HeadBubble_Order order) => clicks.Add(order);
    }
}
