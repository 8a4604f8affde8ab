/*
 * Feeds the modules saved text that holds a negative number and checks what they make of it. Each
 * row gives a store key and its text; the key then decides which module loads it. The bad number
 * must read as 0, an intact value saved beside it must survive, and an error must be logged. The
 * text has to be in the store before the module loads, because the check happens during that read.
 */
using Engine;
using GameData.Data;
using GameLocalize.MapItem;
using GameServer.User;

namespace Game.Tests.ServerModules;

/// <summary>Values no play can produce are clamped or refused when the save is read, each with a log line.</summary>
public sealed class SavedValueCheckTests : ServerModulesFixture
{
    public static TheoryData<string, string, string> Saves => new()
    {
        { "negative gold", ServerUser.USER_LOCALIZE_KEY, """{"Gold":-50,"Diamond":3,"Level":1}""" },
        { "a negative bag count", ItemBagData.LOCALIZE_ITEM_BAG_KEY, """[{"TableID":70000001,"num":-4},{"TableID":12000001,"num":2}]""" },
        { "a negative produce count", "mapitem_1", """{"key":1,"dataId":1001,"cellPositionX":2,"cellPositionY":3,"produceCount":-7}""" },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_saved_value_out_of_range_is_clamped_or_dropped_with_a_log_line(string what, string key, string text)
    {
        Engine.PlayerPrefs.SetString(key, text);
        using var log = Log.Capture();
        // Any key other than the two named ones falls to the map item branch, so a row for another
        // kind of save needs its own case.
        switch (key)
        {
            case ServerUser.USER_LOCALIZE_KEY:
                ServerUser.Instance.Init();
                Assert.Equal(0, Data.User.Gold);
                Assert.Equal(3, Data.User.Diamond);
                break;
            case ItemBagData.LOCALIZE_ITEM_BAG_KEY:
                Data.ItemBag.Init();
                Assert.Equal(0, Data.ItemBag.GetHeldCount(70000001));
                Assert.Equal(2, Data.ItemBag.GetHeldCount(12000001));
                break;
            default:
                var record = new LocalizeMapItemDataCache().GetMapItemData(1)!;
                Assert.Equal(0, record.produceCount);
                Assert.Equal(2, record.cellPositionX);
                break;
        }
        Assert.True(log.Errors.Any(), $"{what}: no log line");
    }
}
