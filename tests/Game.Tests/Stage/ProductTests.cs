/*
 * Checks how products find their pictures, enter the stage, shake, answer taps and merge their
 * ids. The tests work on a StageBed, which xunit makes afresh for each case along with the class.
 * Those that need devices add them, call Scan and only then look them up, and stage time is moved
 * on with Tick or Ticks. Results are read from the stage, from the messages in _bed.Orders.Log and
 * from the order conditions gathered in _bed.Lists.
 */
using GameDefine;
using Xunit;
using static Game.Tests.Stage.StageBed;

namespace Game.Tests.Stage;

public sealed class ProductTests : IDisposable
{
    private readonly StageBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Columns are product type, level, whether the icon is wanted instead of the picture, expected
    /// path and expected log message. The burger has pictures for levels 0 and 1, so 2 lies past
    /// the end and -1 before the start. Bread at level 0 shows a difference: a missing picture
    /// gives null silently, a missing icon is logged.
    /// </summary>
    public static TheoryData<int, int, bool, string?, string?> Pictures => new()
    {
        { BurgerP, 0, false, "Art/Stage/Product/burger_1", null },
        { BurgerP, 1, false, "Art/Stage/Product/burger_2", null },
        { BurgerP, 0, true, "Art/Stage/Icon/icon_burger", null },
        { BurgerP, 2, false, null, "产品图片资源没有配置。产品ID： 30100001; 等级：2" },
        { BurgerP, -1, true, null, "产品OrderIcon资源没有配置。产品ID： 30100001; 等级：-1" },
        { BreadP, 0, false, null, null },
        { BreadP, 0, true, null, "没有找到产品对应等级的OrderIcon资源。产品ID： 30100003; 等级：0" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Picture_paths_by_level(int type, int level, bool inHand, string? path, string? error)
    {
        Assert.Equal(path, inHand ? StageManager.GetProductIconPath(type, level) : StageManager.GetProductResource(type, level));
        // The word searched for means "product" and occurs in each error text of the table, so its
        // absence shows that none of them was logged.
        if (error != null) Assert.True(_bed.Orders.Log.Contains(error));
        else Assert.False(_bed.Orders.Log.Contains("产品"));
    }

    [Fact]
    public void A_stage_load_makes_the_paths_of_its_devices_icons_and_of_their_products_pictures_so_a_lookup_in_play_makes_none()
    {
        _bed.AddDevice(Burger);
        _bed.Scan();
        // Comes after Scan, so that the burger device is known to the stage when the paths are
        // made.
        _bed.Stage.WarmStageCopies();
        (Func<string?> Lookup, string Path)[] cases =
        [
            (() => _bed.Stage.GetDeviceIconPath(Burger, 0), "Art/Stage/Device/burger_machine"),
            (() => StageManager.GetProductIconPath(BurgerP, 0), "Art/Stage/Icon/icon_burger"),
            (() => StageManager.GetProductResource(BurgerP, 0), "Art/Stage/Product/burger_1"),
            (() => StageManager.GetProductResource(BurgerP, 1), "Art/Stage/Product/burger_2"),
        ];
        foreach (var (lookup, path) in cases)
        {
            // The lookups were built as delegates beforehand and the difference is taken before
            // the assertions, so only the lookup itself is measured. The count is per thread,
            // which keeps out tests running on other threads.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var found = lookup();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.Equal(path, found);
            Assert.Equal(0, bytes);
        }
    }

    [Fact]
    public void Made_products_join_at_the_next_product_tick_and_unknown_types_are_refused()
    {
        var product = _bed.Stage.GenerateProduct(BurgerP, null)!;
        // A new product is returned at once but is not listed as active until the tick below.
        Assert.Empty(_bed.Stage.ActiveProducts);
        Assert.True(product.IsCanPickUp);
        Assert.Equal(EProductUsageType.E_Direct, product.BaseData!.ProductUsageType);
        _bed.Tick();
        Assert.Same(product, _bed.Stage.GetProduct(product.GetInstanceID()));
        // ProductDic answers a type with the instance id of an active product, or -1 when there is
        // none, as for the drink.
        Assert.Equal(product.GetInstanceID(), _bed.Stage.ProductDic(BurgerP));
        Assert.Equal(-1, _bed.Stage.ProductDic(DrinkP));

        Assert.Null(_bed.Stage.GenerateProduct(12345, null));
        Assert.True(_bed.Orders.Log.Contains("CreateProductBaseData 产品ID错误。找不到对饮产品。productTypeId = 12345"));
        var sauce = _bed.Stage.GenerateProduct(SauceP, null)!;
        Assert.True(sauce.IsAdditive);
        Assert.Equal([BurgerP, DrinkP], sauce.TargetsForAppend!);

        _bed.Stage.CleanUp();
        Assert.Empty(_bed.Stage.ActiveProducts);
    }

    [Fact]
    public void The_shake_is_made_once_and_leaves_the_picture_as_it_was()
    {
        var product = _bed.Stage.GenerateProduct(BurgerP, null)!;
        var picture = product.PictureRenderer!.Transform;
        // Taken before the first shake, as the pose the picture must be back in once the tween is
        // completed.
        var (at, size) = (picture.LocalPosition, picture.LocalScale);
        product.PlayShake();
        var shake = Assert.Single(Engine.Tweens.Tweening.TweensOf(product));
        product.PlayShake();
        // A second PlayShake during the first must neither add a tween nor replace the running
        // one.
        Assert.Same(shake, Assert.Single(Engine.Tweens.Tweening.TweensOf(product)));
        Assert.True(Engine.Tweens.Tweening.IsTweening(product));
        Engine.Tweens.Tweening.Complete(product);
        Assert.Equal((at, size), (picture.LocalPosition, picture.LocalScale));
    }

    [Fact]
    public void A_loose_product_asks_for_nothing_and_one_handed_over_without_pick_up_ignores_taps()
    {
        var product = _bed.Stage.GenerateProduct(DrinkP, null)!;
        // The product lies in no container yet, so no pick-up condition is raised; once the drink
        // device holds it, a tap raises one.
        product.PostPickUpOrderCondition();
        Assert.Empty(_bed.Lists);

        var drinkObj = _bed.AddDevice(Drink);
        _bed.Scan();
        var drink = _bed.Device(drinkObj);
        drink.OnPutInProduct(product);
        product.OnSolidClicked();
        Assert.Equal((EOrderConditionType.E_PickUpProduct, product), (_bed.Lists[^1].Type, _bed.Lists[^1].Sender));

        // This takes the product out of the device, leaving it without a container, so the tap
        // that follows adds nothing to the list.
        product.BePickedUp(null, false);
        Assert.Null(product.ProductContainer);
        Assert.Equal(0, drink.OwnProducts());
        var count = _bed.Lists.Count;
        product.OnSolidClicked();
        Assert.Equal(count, _bed.Lists.Count);
    }

    [Fact]
    public void Tapping_a_group_product_has_every_auto_device_holding_that_type_offer_its_last_product()
    {
        var firstObj = _bed.AddDevice(Burger);
        var secondObj = _bed.AddDevice(Burger);
        var drinkObj = _bed.AddDevice(Drink);
        _bed.Scan();
        var first = _bed.Device(firstObj);
        var second = _bed.Device(secondObj);
        var drink = _bed.Device(drinkObj);
        _bed.Ticks(21);
        // The drink device is started by hand so that it can hold a product too; its absence from
        // the expected senders shows that the offer goes by product type.
        drink.ManualStart();
        _bed.Ticks(11);
        // Drops what the setup raised, so the exact comparison below covers this tap alone.
        _bed.Lists.Clear();

        first.GetLastProduct()!.OnSolidClicked();
        Assert.Equal([first.GetLastProduct(), second.GetLastProduct()], _bed.Lists.Select(l => l.Sender));
        Assert.All(_bed.Lists, l => Assert.Equal(EOrderConditionType.E_PickUpProduct, l.Type));
    }

    /// <summary>
    /// The last four digits are the index, those before it the prefix. 30000003 with 30100005 gives
    /// prefix 3000 and 3 + 5 = 8, padded to 0008: 30000008. The second row changes only the held
    /// product's prefix and gets the same result, so that prefix plays no part. In the fourth, 9999
    /// + 5 = 10004 follows 3000 whole, giving 300010004.
    /// </summary>
    [Theory]
    [InlineData(30000003, 30100005, 30000008)]
    [InlineData(30000003, 99990005, 30000008)]
    [InlineData(30000012, 30100001, 30000013)]
    // A sum wider than the index's width keeps all its digits; digits that make no int, or a negative
    // sum padded around its sign, read as no id.
    [InlineData(30009999, 30100005, 300010004)]
    [InlineData(2147479999, 30100005, 0)]
    [InlineData(-30000008, 30100005, 0)]
    public void Merged_id_is_the_additive_prefix_and_the_sum_of_both_indices(int additive, int held, int expected)
        => Assert.Equal(expected, StageManager.MergedProductId(additive, held));
}
