/*
 * Checks the mapping from player operations to sound ids, and then that each public constant of
 * Define_Sound leads through the shipped Resoures table to a real .wav file. The second test reads
 * the repository's content folder directly, so it needs no host or loaded tables.
 */
using Game.Tests.Framework;

namespace Game.Tests.Audio;

public sealed class OperationSoundsTests
{
    /// <summary>
    /// Zero means no sound. For currency the id decides: 71000002 and 71000003 give the coin sound,
    /// 71000001 does not; for a failed level IsFail decides.
    /// </summary>
    [Theory]
    [InlineData(PlayerOperationType.Synthetic, 0, false, Define_Sound.Merge)]
    [InlineData(PlayerOperationType.HarvestAppointTypeCount, 3, false, Define_Sound.Harvest)]
    [InlineData(PlayerOperationType.PickUpMapItem, 21000001, false, Define_Sound.Collect)]
    [InlineData(PlayerOperationType.BeforeUnlockArea, 2, false, Define_Sound.AreaOpen)]
    [InlineData(PlayerOperationType.GetCurrencyQuantity, 71000002, false, Define_Sound.Coin)]
    [InlineData(PlayerOperationType.GetCurrencyQuantity, 71000003, false, Define_Sound.Coin)]
    [InlineData(PlayerOperationType.GetCurrencyQuantity, 71000001, false, 0)]
    [InlineData(PlayerOperationType.CompleteLevelQuantity, 20000001, false, Define_Sound.StageWin)]
    [InlineData(PlayerOperationType.SameLevelContinuousFail, 20000001, true, Define_Sound.StageFail)]
    [InlineData(PlayerOperationType.SameLevelContinuousFail, 20000001, false, 0)]
    [InlineData(PlayerOperationType.ConsumeCurrencyQuantity, 71000002, false, 0)]
    public void Each_operation_has_its_sound(PlayerOperationType type, int id, bool isFail, int expected)
        => Assert.Equal(expected, OperationSounds.SoundOf(new PlayerOperationDataEvent { PlayerOperationType = type, Id = id, IsFail = isFail }));

    [Fact]
    public void Every_effect_id_names_a_shipped_sound_file()
    {
        var content = Path.Combine(SourceLayers.RepoRoot, "content");
        var rows = File.ReadAllLines(Path.Combine(content, "tables", "Resoures.csv")).Skip(1)
            .Select(line => line.Split(','))
            .ToDictionary(cells => int.Parse(cells[0]), cells => cells[1]);
        // GetFields yields the public fields and IsLiteral keeps the constants, so a new sound is
        // checked without a change here; each must be an int for the cast.
        var ids = typeof(Define_Sound).GetFields().Where(f => f.IsLiteral).Select(f => (int)f.GetRawConstantValue()!);
        foreach (var id in ids)
        {
            Assert.True(rows.TryGetValue(id, out var path), $"sound {id} has no resources row");
            // The prefix is cut off, so "Audio/sfx/click" becomes audio/sfx/click.wav under the
            // content folder.
            var file = Path.Combine(content, "audio", path!["Audio/".Length..] + ".wav");
            Assert.True(File.Exists(file), $"sound {id} names {file}, which is missing");
        }
    }
}
