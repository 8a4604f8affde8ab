/*
 * Feeds order events to a guest or a chef and compares everything visible afterwards with one line
 * of text. The constructor plants the product and role tables, builds four devices and both
 * characters, and listens on the event bus. Each row of the theory then runs in a fixed order:
 * Setup brings the character into its starting position, the records are cleared, the event is
 * sent, and Outcome gathers state, bubble, hands, devices, tips, bus messages and warnings. A
 * separate test covers handing products over and merging a sauce, which need more than one step.
 */
using System.Numerics;
using Engine;
using GameDefine;
using GameStruct.Order.OrderEvent;
using GameTable;
using Xunit;
using static Game.Tests.Stage.StageBed;

using Game.Tests.Support;

namespace Game.Tests.Stage;

/// <summary>
/// A guest and the chef of a canteen built in code, and what each order event makes them do: the
/// state they enter, what they ask of the devices and products, the bubble and the bus.
/// </summary>
public sealed class GuestReactionTests : IDisposable
{
    /// <summary>
    /// The two roles are keys into the role rows planted by the constructor; the third is the id of
    /// the product that a sauce merge must end in.
    /// </summary>
    private const int GuestRole = 10000011, ChefRole = 10000002, SaucedByPrefix = 30000004;
    private readonly StageBed _bed = new();
    private readonly Obj_Device _burger, _drink, _steamer, _table;
    private readonly Obj_Guest _guest, _chef;
    /// <summary>
    /// Filled by the two bus listeners in the order the messages arrive, and emptied just before
    /// the event under test is sent.
    /// </summary>
    private readonly List<string> _said = new();
    private readonly FormsAsked _forms = new();
    private readonly EventAction<Obj_WithOrder> _onServed;
    private readonly EventAction<Obj_WithOrder, double> _onCode;
    private const string NoDevice = "找不到设备，deviceID or deviceTypeId：";
    /// <summary>
    /// The number of warnings already logged when the event is sent; Outcome skips that many, so
    /// the ones from building and setup are not reported.
    /// </summary>
    private int _warnedBefore;

    public GuestReactionTests()
    {
        // The sauce's own prefix and the sum of both indices name the merged product.
        _bed.PlantTable("StageProduct",
            new TableStageProduct { Id = BurgerP, StrId = "b", Type = 1, GroupType = 2, Resource = { "burger_1" }, OrderIcon = { "icon_burger" } },
            new TableStageProduct { Id = DrinkP, StrId = "d", Type = 1, Resource = { "drink_1" }, OrderIcon = { "icon_drink" } },
            new TableStageProduct { Id = EventP, StrId = "e", Type = 3 },
            new TableStageProduct { Id = SauceP, StrId = "s", Type = 2, Combination = BurgerP + "#" + DrinkP, Resource = { "sauce" }, OrderIcon = { "" } },
            new TableStageProduct { Id = SaucedByPrefix, StrId = "sb", Type = 1, Resource = { "sauced" }, OrderIcon = { "icon_sauced" } });
        _bed.PlantTable("RoleBaseInfo",
            new TableRoleBaseInfo { RoldTypeID = GuestRole, AssetsPath = "Role/Guest_1", Speed = 0.35f },
            new TableRoleBaseInfo { RoldTypeID = ChefRole, AssetsPath = "Role/Chef", Speed = 0.3f });
        var burger = _bed.AddDevice(Burger, slots: 2, operatorPoints: true);
        var drink = _bed.AddDevice(Drink, operatorPoints: true, position: new Vector3(3, 0, 0));
        var steamer = _bed.AddDevice(Steamer, operatorPoints: true, position: new Vector3(6, 0, 0));
        var table = _bed.AddDevice(Table, operatorPoints: true, position: new Vector3(9, 0, 0));
        // The stage learns of the devices in the scan, so it has to come before they are fetched
        // in the next line.
        _bed.Scan();
        (_burger, _drink, _steamer, _table) = (_bed.Device(burger), _bed.Device(drink), _bed.Device(steamer), _bed.Device(table));
        _guest = _bed.Stage.CreateBaseGuest(GuestRole, OBJ_TYPE.OBJ_GUEST, null, null, new Vector3Int(1, 1, 0), null)!;
        _chef = _bed.Stage.CreateBaseGuest(ChefRole, OBJ_TYPE.OBJ_CHEF, null, null, new Vector3Int(2, 1, 0), null)!;
        // Only the guest joins the stage's guests; the chef becomes known through ChefRole further
        // down.
        _bed.Stage.AddGuest(_guest);
        _guest.TryEnterState(EGuestStateType.E_Idle, null);
        _chef.TryEnterState(EGuestStateType.E_Idle, null);
        _bed.Stage.ChefRole = _chef;
        // A sender other than the guest shows as a question mark, which makes the expected text
        // fail instead of passing unnoticed.
        _onServed = g => _said.Add("served " + (g == _guest ? "guest" : "?"));
        _onCode = (g, code) => _said.Add("code " + code);
        GameManager.eventModule.AddListener(GameDefine_Event.E_OnOrderComplete, _onServed);
        GameManager.eventModule.AddListener(GameDefine_Event.E_OnOrderConditionCodeAchieved, _onCode);
    }

    public void Dispose()
    {
        _bed.Dispose();
        _forms.Dispose();
    }

    /// <summary>
    /// The table is the fallback, so the word "table" needs no case of its own, and any word not
    /// listed here also means the table.
    /// </summary>
    private Obj_Device Named(string name) => name switch
    {
        "burger" => _burger,
        "drink" => _drink,
        "steamer" => _steamer,
        _ => _table,
    };

    // Codes name devices and products by word: "burger" is the griddle's instance id, "#burger" its
    // type id, "p:burger" the instance id of the product lying in it, "guest" the guest.
    private double Code(string word) => word switch
    {
        "guest" => _guest.GetInstanceID(),
        _ when word.StartsWith('#') => Named(word[1..]).DeviceTypeID,
        _ when word.StartsWith("p:") => Named(word[2..]).GetLastProduct()!.GetInstanceID(),
        _ => double.TryParse(word, out var n) ? n : Named(word).DeviceID,
    };

    /// <summary>
    /// Steps run from left to right and may repeat: "holds-drink,holds-drink" fills both hands. A
    /// word without a case does nothing, so a new step needs a case here as well as its name in a
    /// row.
    /// </summary>
    private void Setup(Obj_Guest who, string setup)
    {
        foreach (var step in setup.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                // The griddle needs 20 ticks for each product. These 25, with the one tick run
                // before Setup, make 26: one burger is ready and the second, due at 40, is not.
                case "burger-made": _bed.Ticks(25); break;
                // The product is put straight into the hand, with no pick-up, so no device is
                // involved.
                case "holds-burger": who.OnPutInProduct(_bed.Stage.GenerateProduct(BurgerP, null)!); break;
                case "holds-drink": who.OnPutInProduct(_bed.Stage.GenerateProduct(DrinkP, null)!); break;
                // Tells the character which device it is using. Without this step the id is 0, and
                // the clean-up row expects a warning that device 0 was not found.
                case "at-table": who.SetProcessDeviceId(_table.DeviceID); break;
                case "operating": who.TryEnterState(EGuestStateType.E_OperateMachine, null); break;
                case "eating": who.TryEnterState(EGuestStateType.E_Eat, null); break;
                // A guest with no hearts left must ignore events: the rows using this expect
                // neither eating nor a bubble.
                case "hearts-0": who.CurHeartCount = 0; break;
            }
        }
    }

    /// <summary>
    /// Apart from the state, a part is added only when there is something to tell, so a bare
    /// "E_Idle" also claims no bubble, empty hands, no tip and no bus message. The order of the
    /// parts is fixed and the expected texts must follow it.
    /// </summary>
    private string Outcome(Obj_Guest who)
    {
        var parts = new List<string> { who.CurState.ToString() };
        if (who.IsBubbleShown) parts.Add("bubble " + string.Join("+", who.GetNeedProductIdList()));
        if (who.HandProductCount > 0) parts.Add("hands " + string.Join("+", who.HandProducts.Select(p => p.BaseData!.DataId)));
        // The queue holds instance ids of characters, not role ids.
        if (_table.GuestQueue.Contains(who.GetInstanceID())) parts.Add("queued at table");
        if (_steamer.Actions[0].CurState == EDeviceActionStateType.E_Processing) parts.Add("steamer runs");
        if (_table.ContainerState != EObjContainerStateType.E_Idle) parts.Add("table " + _table.ContainerState);
        // Tips, bus messages and warnings come last, each group in the order it was recorded.
        parts.AddRange(_forms.Tips.Select(tip => "tip " + tip));
        parts.AddRange(_said);
        // A device looked for and not found is told (asset warnings of the bare bed are not).
        parts.AddRange(_bed.Orders.Log.Warnings.Skip(_warnedBefore).Where(w => w.StartsWith(NoDevice, StringComparison.Ordinal)).Select(w => "warns " + w));
        return string.Join(" | ", parts);
    }

    /// <summary>
    /// Columns are who, event, codes, setup and expected outcome. Neighbouring rows often differ in
    /// one thing to show a rule. With a burger and a drink in hand the chef may still start the
    /// steamer, whose run makes no product, but is refused at the drink machine with the tip "no
    /// more hands". Likewise an offer of a burger empties the hand that holds one, while an offer
    /// of a drink leaves that burger where it is.
    /// </summary>
    public static TheoryData<string, EOrderEventType, string, string, string> Reactions => new()
    {
        { "guest", EOrderEventType.E_GotoContainer, "table", "", "E_GotoPosition | queued at table" },
        { "guest", EOrderEventType.E_RequireContainer, "#table", "", $"E_Idle | bubble {Table}" },
        { "guest", EOrderEventType.E_RequireContainerComplete, "#table", "", $"E_Idle | bubble {Table}" },
        { "guest", EOrderEventType.E_AllotContainer, "#table", "", "E_Idle" },
        { "guest", EOrderEventType.E_RecieveContainer, "table", "", $"E_Idle | code {Table}" },
        { "chef", EOrderEventType.E_ManualStartDevice, "#steamer", "holds-burger,holds-drink", $"E_OperateMachine | hands {BurgerP}+{DrinkP} | steamer runs" },
        { "chef", EOrderEventType.E_ManualStartDevice, "#drink", "holds-burger,holds-drink", $"E_Idle | hands {BurgerP}+{DrinkP} | tip no more hands" },
        { "chef", EOrderEventType.E_ManualStartDevice, "#steamer", "operating", "E_OperateMachine" },
        { "chef", EOrderEventType.E_PickUpProduct, "p:burger burger", "burger-made", $"E_Idle | hands {BurgerP}" },
        // A tapped product names itself where a device would stand: there is no device to look for.
        { "chef", EOrderEventType.E_PickUpProduct, "p:burger p:burger", "burger-made", $"E_Idle | hands {BurgerP}" },
        { "chef", EOrderEventType.E_PickUpProduct, "99 drink", "", "E_Idle | tip not ready" },
        { "chef", EOrderEventType.E_PickUpProduct, "p:burger burger", "burger-made,holds-drink,holds-drink", $"E_Idle | hands {DrinkP}+{DrinkP} | tip no more hands" },
        { "guest", EOrderEventType.E_RequireProduct, $"{BurgerP} {DrinkP}", "", $"E_Idle | bubble {BurgerP}+{DrinkP}" },
        { "chef", EOrderEventType.E_OfferProduct, $"guest table {BurgerP}", "holds-burger", "E_Idle" },
        { "chef", EOrderEventType.E_OfferProduct, $"guest table {DrinkP}", "holds-burger", $"E_Idle | hands {BurgerP}" },
        { "guest", EOrderEventType.E_GotOfferedProduct, "", "", "E_Idle" },
        { "chef", EOrderEventType.E_DeviceRunComplete, "#steamer steamer", "operating", "E_Idle" },
        { "chef", EOrderEventType.E_DeviceRunComplete, "#steamer steamer", "", "E_Idle" },
        { "guest", EOrderEventType.E_Eat, "", "", "E_Eat" },
        { "guest", EOrderEventType.E_EatOver, "", "eating", "E_Idle" },
        { "guest", EOrderEventType.E_EatOver, "", "", "E_Idle" },
        { "guest", EOrderEventType.E_CleanUpDevice, "table table", "at-table", "E_ClearDevice | table E_CleaningUp" },
        { "guest", EOrderEventType.E_CleanUpDevice, "table table", "", $"E_Idle | warns {NoDevice}0" },
        { "guest", EOrderEventType.E_DeviceCleanUpOver, "0", "operating", "E_Idle" },
        { "guest", EOrderEventType.E_LeaveDevice, "0", "at-table", "E_Idle | table E_WaitForCleanUp" },
        { "guest", EOrderEventType.E_CompleteAndExitShop, "0", "", "E_GotoPosition | served guest" },
        { "guest", EOrderEventType.E_FailAndExitShop, "0", "", "E_Idle" },
        { "guest", EOrderEventType.E_RecieveDeviceRunComplete, "#table", "", $"E_Idle | code {Table}" },
        { "guest", EOrderEventType.E_Eat, "", "hearts-0", "E_Idle" },
        { "guest", EOrderEventType.E_RequireProduct, $"{BurgerP}", "hearts-0", "E_Idle" },
    };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void A_character_answers_each_order_event(string who, EOrderEventType type, string codes, string setup, string expected)
    {
        // Any word but "chef" means the guest.
        var character = who == "chef" ? _chef : _guest;
        _bed.Tick();
        Setup(character, setup);
        // Setup can itself cause messages and tips; clearing after it leaves only what the event
        // brings about.
        _said.Clear();
        _forms.Clear();
        _warnedBefore = _bed.Orders.Log.Warnings.Count();
        // The event factory makes no fail-and-exit event; the character must still take one calmly.
        var orderEvent = new OrderEvent_Container { OrderEventType = type };
        // Words become numbers only now, after Setup, because "p:burger" reads the product lying
        // in the griddle and there is none before "burger-made" has run. Their order is kept,
        // since the character reads a code by its position.
        foreach (var word in codes.Split(' ', StringSplitOptions.RemoveEmptyEntries)) orderEvent.OrderEventCodes.Add(Code(word));

        character.OnGetOrderEvent(orderEvent);

        // No tick runs between the event and this check, so the text describes the immediate
        // answer, such as E_GotoPosition before a step is walked.
        Assert.Equal(expected, Outcome(character));
    }

    [Fact]
    public void An_offer_hands_the_products_named_to_the_guest_and_a_merge_joins_an_additive_to_the_held_product()
    {
        _bed.Tick();
        var offered = new List<int>();
        Setup(_chef, "holds-burger,holds-drink");
        var order = new OrderEvent_Container { OrderEventType = EOrderEventType.E_OfferProduct };
        // The first two codes are the receiving guest and the table, the rest are products. They
        // are named in the reverse of the order they were picked up, so the chef has to find them
        // by id and not by place in the hand.
        order.OrderEventCodes.AddRange([_guest.GetInstanceID(), _table.DeviceID, DrinkP, BurgerP]);
        _chef.OnGetOrderEvent(order);
        Assert.True(_chef.IsProductEmtpey);

        // A sauce lying on a device merges into the burger in hand: prefix of the sauce, sum of both indices.
        Setup(_chef, "holds-burger");
        var sauce = _bed.Stage.GenerateProduct(SauceP, null)!;
        // The griddle serves only as a place for the sauce to lie; it did not make it, and its own
        // first burger is still many ticks away.
        _burger.OnPutInProduct(sauce);
        _bed.Tick();
        // The pick-up goes by the instance id of this one sauce, not by its product id.
        _bed.Stage.PickUpProduct(_chef, sauce.GetInstanceID());
        // One product is left in the hand: the merged one takes the burger's place, and the sauce
        // does not fill a second hand.
        Assert.Equal([SaucedByPrefix], _chef.HandProducts.Select(p => p.BaseData!.DataId));
        // The used-up sauce is looked for only after one more tick, by which time the stage must
        // have dropped it from its active products.
        _bed.Tick();
        Assert.DoesNotContain(sauce, _bed.Stage.ActiveProducts);
    }
}
