using System.Reflection;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Tests.Framework;

/// <summary>
/// The interfaces the world, the stage and the forms ask the layers above them through: every one is
/// wired once the game has started, an unwired one says so loudly, and no untyped delegate seam is
/// left in the game.
/// </summary>
public sealed class SeamWiringTests
{
    // Every interface-typed field of the seam holders of the current game context, by holder and name.
    private static IEnumerable<(string Name, Type Type, object? Value)> Seams()
    {
        foreach (var holder in new object[] { WorldState.Current.WorldServices, UiState.Current.UIServices, StageState.Current.StageServices })
            foreach (var field in holder.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType.IsInterface))
                yield return (holder.GetType().DeclaringType!.Name + "." + field.Name, field.FieldType, field.GetValue(holder));
    }

    [Fact]
    public void Every_seam_is_wired_once_the_game_has_started_headless()
    {
        using var game = GameFixture.Create();
        Assert.True(game.Host.StepUntil(() => game.Game.isFrameInitDone || game.Game.StartUpFailure != null, 300), "the start-up never finished");
        Assert.True(game.Game.isFrameInitDone, game.Game.StartUpFailure);

        var seams = Seams().ToList();
        // The reading finds the holders' interfaces at all: an empty list would pass the check below.
        Assert.Contains(seams, s => s.Name == "MainWorldServices.Progression");
        Assert.All(seams, s => Assert.True(s.Value != null, s.Name + " is not wired after start-up"));
        Assert.NotNull(MainWorldServices.Progression);
        Assert.NotNull(UIServices.Progression);
        Assert.NotNull(UIServices.World);
        Assert.NotNull(StageServices.Guide);
    }

    public static TheoryData<string, string> Readers => new()
    {
        { "world progression", nameof(IWorldProgression) },
        { "ui progression", nameof(IUiProgression) },
        { "ui world view", nameof(IUiWorldView) },
        { "stage guide", nameof(IStageGuide) },
    };

    private static object Read(string seam) => seam switch
    {
        "world progression" => MainWorldServices.Progression,
        "ui progression" => UIServices.Progression,
        "ui world view" => UIServices.World,
        "stage guide" => StageServices.Guide,
        _ => throw new ArgumentOutOfRangeException(nameof(seam)),
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void An_unwired_seam_throws_naming_its_interface_and_where_it_is_wired(string seam, string interfaceName)
    {
        using var host = Engine.Hosting.HeadlessHost.Start(game: GameIdentity.HostOptions);
        Assert.All(Seams(), s => Assert.Null(s.Value));

        var e = Assert.Throws<InvalidOperationException>(() => Read(seam));
        Assert.StartsWith(interfaceName + " is not wired", e.Message);
        Assert.Contains("start-up", e.Message);
    }

    [Fact]
    public void No_static_delegate_property_is_left_in_the_game()
    {
        // A static property or field of a delegate type: a seam anyone may replace, and nothing says when it is unset.
        var pattern = new Regex(@"\b(public|internal)\s+static\s+(readonly\s+)?(Action|Func)\b(<[^;(){}=]*>)?\??\s+\w+\s*(\{|=|;)");
        var found = new SourceLayers(Path.Combine(SourceLayers.RepoRoot, "src", "Game")).Files
            .Where(f => pattern.IsMatch(f.Code)).Select(f => f.Path).ToList();
        Assert.Empty(found);
    }
}
