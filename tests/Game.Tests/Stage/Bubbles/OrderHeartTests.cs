using Engine;
using Xunit;

namespace Game.Tests.Stage.Bubbles;

[Collection("Global")]
public sealed class OrderHeartTests : IDisposable
{
    private readonly HeadBubbleBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // Fill of each heart in array order; the array's last heart holds the lowest step.
    public static TheoryData<int, float, int, float[]> Cases => new()
    {
        { 5, 1f, 5, [1, 1, 1, 1, 1] },
        { 5, 0.5f, 3, [0, 0, 0.5f, 1, 1] },
        { 5, 0.4f, 2, [0, 0, 0, 1, 1] },
        { 5, 0.45f, 3, [0, 0, 0.25f, 1, 1] },
        { 5, 0.0001f, 1, [0, 0, 0, 0, 0.0005f] },
        { 5, 0f, 0, [0, 0, 0, 0, 0] },
        { 4, 1f, 4, [1, 1, 1, 1] },
        { 4, 0.25f, 1, [0, 0, 0, 1] },
        { 4, 0.2f, 1, [0, 0, 0, 0.8f] },
        { 4, 0f, 0, [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hearts_follow_the_patience_steps(int hearts, float percent, int count, float[] fills)
    {
        var bar = hearts == 5 ? _bed.Bar : Bar(hearts);
        _bed.Panel.Show();
        _bed.Host.Step();
        Assert.Equal((int)(10000f / hearts), bar.StepPercent);

        int shown = bar == _bed.Bar ? _bed.Panel.SetRedHeartPercent(percent) : Set(bar, percent);

        Assert.Equal(count, shown);
        for (int i = 0; i < hearts; i++)
        {
            var heart = bar.m_OrderHeartArray[i];
            Assert.Equal(fills[i], heart.HeartPercent, 3);
            Assert.Equal(heart.m_RedHeartBaseSize.Y * fills[i], heart.RedHeartHeight, 3);
        }
    }

    private static int Set(OrderHeartProgressBar bar, float percent)
    {
        bar.OrderHeartPercent = percent;
        return bar.HeartCount;
    }

    [Fact]
    public void A_drained_heart_keeps_its_bottom_edge()
    {
        _bed.Host.Step();
        var heart = _bed.Bar.m_OrderHeartArray[2];
        var red = heart.m_RedHeart!.Transform;
        _bed.Panel.SetRedHeartPercent(1);
        var bottom = red.LocalPosition.Y - heart.RedHeartHeight / 2;
        _bed.Panel.SetRedHeartPercent(0.5f);
        Assert.Equal(bottom, red.LocalPosition.Y - heart.RedHeartHeight / 2, 4);
        Assert.Equal(heart.m_RedHeartBaseSize.Y / 2, heart.RedHeartHeight, 4);
    }

    [Fact]
    public void A_percent_set_before_the_bar_is_set_up_is_drawn_at_its_first_frame()
    {
        var obj = new GameObject("bar");
        obj.SetActive(false);
        var bar = obj.AddComponent<OrderHeartProgressBar>();
        bar.m_OrderHeartArray = Enumerable.Range(0, 4).Select(_ => Heart()).ToArray();
        bar.OrderHeartPercent = 0.6f;
        Assert.All(bar.m_OrderHeartArray, h => Assert.Equal(-1, h.HeartPercent));

        obj.SetActive(true);
        Assert.All(bar.m_OrderHeartArray, h => Assert.Equal(-1, h.HeartPercent));
        _bed.Host.Step();
        Assert.Equal(3, bar.HeartCount);
        Assert.Equal([0, 0.4f, 1, 1], bar.m_OrderHeartArray.Select(h => MathF.Round(h.HeartPercent, 3)));
    }

    private static OrderHeartProgressBar Bar(int hearts)
    {
        var obj = new GameObject("bar");
        obj.SetActive(false);
        var bar = obj.AddComponent<OrderHeartProgressBar>();
        bar.m_OrderHeartArray = Enumerable.Range(0, hearts).Select(_ => Heart()).ToArray();
        obj.SetActive(true);
        return bar;
    }

    private static OrderHeart Heart()
    {
        var obj = new GameObject("heart");
        obj.SetActive(false);
        var red = new GameObject("red").AddComponent<SpriteRenderer>();
        red.Transform.SetParent(obj.Transform, false);
        var heart = obj.AddComponent<OrderHeart>();
        heart.m_RedHeart = red;
        heart.m_RedHeartBaseSize = new System.Numerics.Vector2(0.6f, 0.5f);
        obj.SetActive(true);
        return heart;
    }
}
