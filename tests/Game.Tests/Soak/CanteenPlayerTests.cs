using Game.Tests.Stage;
using Xunit;

namespace Game.Tests.Soak;

/// <summary>
/// Each of canteen 1's stages entered headless and played by taps alone, as a player who serves
/// well does: the queue the stage ships with can meet its targets within its time.
/// </summary>
public sealed class CanteenPlayerTests : IDisposable
{
    private readonly CanteenRun _c = new();

    public void Dispose() => _c.Dispose();

    [Theory]
    [InlineData(20000001)]
    [InlineData(20000002)]
    [InlineData(20000003)]
    public void A_stage_is_won_by_taps_on_its_guests_tables_and_products(int stage)
    {
        _c.Enter(stage);
        _c.Start();
        var player = new CanteenPlayer(_c.Game.Host);
        var limit = GameTable.TableManager.GetStageMainByID(stage)!.Timer;
        var ended = player.PlayToTheEnd(limit + 10);
        var book = Data.CurStageData;
        var counts = string.Join(", ", book.CurConditionDatas.SelectMany(c => c.Value.Select(d => $"{c.Key} {d.CurCount}")));
        var trail = $"after {_c.Stage.StagePlayTime:F0} s: {counts}; taps:\n{string.Join("\n", player.Log)}";
        Assert.True(ended, "the stage did not end " + trail);
        Assert.True(book.IsAllTargetConditionArchieved, "the stage was lost " + trail);
        Assert.True(_c.Stage.StagePlayTime < limit, "the stage ran out of time " + trail);
        Assert.Empty(_c.Logs.Errors);
    }
}
