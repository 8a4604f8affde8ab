using Engine;
using Engine.Hosting;
using Game.Tests.Support;

namespace Game.Tests.Stage.Bubbles;

/// <summary>The head bubble panel made from its content template, over a stand-in character, on a steppable clock.</summary>
public sealed class HeadBubbleBed : IDisposable
{
    public readonly HeadlessHost Host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    public readonly OrderHeadBubblePanel Panel;
    public readonly Owner PanelOwner = new();
    public readonly List<object?> PanelClicks = new();

    public HeadBubbleBed()
    {
        // The panel's pictures stay unloaded: the hearts fill by their exact share, not by the cut steps of a picture.
        BundleAssets.Loader = new NoAssets();
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        GameManager.eventModule.AddListener<OrderHeadBubblePanel>(GameDefine_Event.E_OrderPanelClicked, p => PanelClicks.Add(p));
        var template = MainWorldContent.LoadTemplate("templates/Resources/OrderHeadBubblePanel.json");
        Assert.NotNull(template);
        var character = new GameObject("Guest");
        Panel = EngineObject.Instantiate(template!, character.Transform).GetComponent<OrderHeadBubblePanel>()!;
        Panel.SetOwner(PanelOwner);
    }

    public OrderHeadBubble Bubble => Panel.OrderHeadBubble!;

    public OrderHeartProgressBar Bar => Panel.OrderHeartProgressBar!;

    /// <summary>The ids of the icon slots that show, in slot order.</summary>
    public int[] ShownIcons => Bubble.m_OrderIconItemRootArray
        .Select((root, i) => (root, i)).Where(s => s.root.ActiveSelf).Select(s => Bubble.m_OrderIconItemArray[s.i].ItemId).ToArray();

    public bool WaitShown => Bubble.m_HeadBubbleWait!.ActiveSelf;

    public void Dispose()
    {
        GameManager.eventModule = null!;
        Host.Dispose();
    }

    public sealed class Owner : IOrderHeadBubbleOwner
    {
        public readonly List<OrderHeadBubblePanel> Clicks = new();

        public int GetProcessDeviceId() => 0;

        public void HandleOrderHeadBubbleClicked(OrderHeadBubblePanel panel) => Clicks.Add(panel);
    }
}
