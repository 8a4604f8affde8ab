using System.Text.Json.Nodes;
using Engine;
using Engine.Hosting;
using Xunit;

namespace Game.Tests.Stage.Bubbles;

/// <summary>The guests' character assets carry the head bubble panel as its own template describes it.</summary>
public sealed class HeadBubbleContentTests : IDisposable
{
    private const string PanelName = "OrderHeadBubblePanel";
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    private static JsonNode Read(string relative) => JsonNode.Parse(File.ReadAllText(MainWorldContent.PathOf(relative)!))!;

    [Theory]
    [InlineData("Guest_1")]
    [InlineData("Guest_2")]
    [InlineData("Guest_3")]
    public void Each_guest_role_carries_the_panel_of_the_template(string role)
    {
        var template = Read("templates/Resources/" + PanelName + ".json")["objects"]![0]!;
        var character = Read("templates/Resources/Role/" + role + ".json")["objects"]![0]!;
        var copy = character["children"]!.AsArray().Single(c => (string?)c!["name"] == PanelName)!;

        // The copy's references start at the character; its place over the head is its own.
        var expected = template.ToJsonString().Replace("\"" + PanelName + "/", "\"" + role + "/" + PanelName + "/");
        var got = copy.DeepClone().AsObject();
        got.Remove("position");
        Assert.Equal(expected, got.ToJsonString());

        var built = MainWorldContent.LoadTemplate("templates/Resources/Role/" + role + ".json")!;
        var guest = EngineObject.Instantiate(built);
        var panel = guest.GetComponentInChildren<OrderHeadBubblePanel>(true);
        Assert.NotNull(panel);
        guest.SetActive(true);
        _host.Step();
        Assert.Equal(GameDefine.EOrderHeadBubblePanelState.E_Hide, panel!.CurState);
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
