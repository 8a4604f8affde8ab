/*
 * Steps a headless engine through one TextEffect run and checks the number shown, the text and the
 * moment the object is switched off.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Game.Tests.UI;

public sealed class TextEffectTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_number_counts_up_over_the_play_time_holds_the_target_then_closes()
    {
        var go = new GameObject("Count");
        var text = go.AddComponent<Text>();
        var effect = go.AddComponent<TextEffect>();
        effect.InitTextEffect(100, 220);
        Assert.Equal("100", text.Value);

        effect.PlayeTextEffect();
        _host.StepSeconds(0.6f);
        // The play time is about 1.2 s, so at 0.6 s half of the 120 difference is added: 100 + 60
        // = 160, give or take 5.
        Assert.InRange(effect.ShownNumber, 155, 165);
        _host.StepSeconds(0.65f);
        Assert.Equal("220", text.Value);
        Assert.True(go.ActiveSelf);

        _host.StepSeconds(0.5f);
        Assert.False(go.ActiveSelf);
        Assert.Equal("220", text.Value);
    }
}
