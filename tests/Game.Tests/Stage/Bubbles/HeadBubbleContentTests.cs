using Engine;
using Engine.Hosting;
using Xunit;

namespace Game.Tests.Stage.Bubbles;

/// <summary>The guests' character assets carry the head bubble panel that the guest takes.</summary>
public sealed class HeadBubbleContentTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Guest_1")]
    [InlineData("Guest_2")]
    [InlineData("Guest_3")]
    public void Each_guest_role_carries_one_panel_over_its_head(string role)
    {
        // One panel, over the head: a second copy would be made with every guest and never shown.
        var built = MainWorldContent.LoadTemplate("templates/Resources/Role/" + role + ".json")!;
        var guest = EngineObject.Instantiate(built);
        var panels = guest.GetComponentsInChildren<OrderHeadBubblePanel>(true);
        var panel = Assert.Single(panels);
        Assert.Same(guest.Transform.Find("head_root"), panel.Transform.Parent);
        Assert.Same(panel, Obj_Guest.FindHeadBubblePanel(guest.Transform));
        guest.SetActive(true);
        _host.Step();
        Assert.Equal(GameDefine.EOrderHeadBubblePanelState.E_Hide, panel.CurState);
        Assert.Equal(5, panel.SetRedHeartPercent(1));

        // A character still inactive when its first order pops the bubble shows it once it comes in.
        var early = EngineObject.Instantiate(built).GetComponentInChildren<OrderHeadBubblePanel>(true)!;
        early.SetBubbleIconId(30100001, "a");
        early.Show();
        early.Transform.Root.GameObject.SetActive(true);
        _host.StepSeconds(0.4f);
        Assert.Equal(GameDefine.EOrderHeadBubblePanelState.E_Idle, early.CurState);
        Assert.True(early.PanelRoot!.ActiveInHierarchy);
    }
}
