/*
 * Checks that product string ids are converted in order through the caller's function, and that an
 * unknown one passes 0 to it and logs one error while the call still succeeds.
 */
using GameTable;

namespace Game.Tests.Stage.Conditions;

public sealed class ProductStrIdTests : StageRulesFixture
{
    [Fact]
    public void String_product_ids_become_converted_product_ids_and_an_unknown_one_converts_0_with_a_log()
    {
        using var logs = Engine.Log.Capture();
        StageProductData.InitStrNameDict();
        Assert.True(StageProductData.ConverterProductStrNamesToIds(["cb", "zz", "b"], id => id * 10L, out var ids));
        Assert.Equal([CheeseBurger * 10L, 0L, Burger * 10L], ids);
        Assert.Single(logs.Errors, e => e.EndsWith("string id zz", StringComparison.Ordinal));
    }
}
