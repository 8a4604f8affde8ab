/*
 * Checks how a patience share between 0 and 1 is spread over a row of hearts, and how a single
 * heart draws its part with or without a picture. The bed's five-heart bar comes from the content
 * template, where no picture loads; Bar and Heart build loose ones by hand for other counts and
 * for picture tests. A bar draws its hearts from its first frame on, so tests step the host before
 * reading a bar's fills.
 */
using Engine;
using Xunit;

namespace Game.Tests.Stage.Bubbles;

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
        // The content's bar has five hearts, so the four-heart cases need one built by hand.
        var bar = hearts == 5 ? _bed.Bar : Bar(hearts);
        _bed.Panel.Show();
        _bed.Host.Step();
        // Shares are counted in ten-thousandths: five hearts hold 2000 each, four hold 2500. For
        // five hearts, 0.45 is 4500, which fills two hearts and leaves 500 / 2000 = 0.25 in a
        // third.
        Assert.Equal((int)(10000f / hearts), bar.StepPercent);

        int shown = bar == _bed.Bar ? _bed.Panel.SetRedHeartPercent(percent) : Set(bar, percent);

        // A heart with anything left in it counts, so 0.0001 still gives 1; only an exact 0 gives
        // none.
        Assert.Equal(count, shown);
        for (int i = 0; i < hearts; i++)
        {
            var heart = bar.m_OrderHeartArray[i];
            Assert.Equal(fills[i], heart.HeartPercent, 3);
            Assert.Equal(heart.m_RedHeartBaseSize.Y * fills[i], heart.RedHeartHeight, 3);
        }
    }

    /// <summary>
    /// Gives a loose bar the same result that SetRedHeartPercent returns on the panel: the count
    /// after the new share is set.
    /// </summary>
    private static int Set(OrderHeartProgressBar bar, float percent)
    {
        bar.OrderHeartPercent = percent;
        return bar.HeartCount;
    }

    [Fact]
    public void A_drained_heart_keeps_its_bottom_edge()
    {
        _bed.Host.Step();
        // The middle heart is the one that is partly filled at 0.5: two hearts take 4000 of 5000,
        // and the remaining 1000 fills half of this one.
        var heart = _bed.Bar.m_OrderHeartArray[2];
        var red = heart.m_RedHeart!.Transform;
        _bed.Panel.SetRedHeartPercent(1);
        // The position is the heart's centre, so the bottom lies half a height below it. When the
        // height halves, the centre has to sink by a quarter of the full height.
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
        // A fill of -1 marks a heart that has not been drawn yet, which tells it apart from an
        // empty one at 0.
        Assert.All(bar.m_OrderHeartArray, h => Assert.Equal(-1, h.HeartPercent));

        obj.SetActive(true);
        // Activating the object is not enough to draw; the stored share waits for the first frame.
        Assert.All(bar.m_OrderHeartArray, h => Assert.Equal(-1, h.HeartPercent));
        _bed.Host.Step();
        Assert.Equal(3, bar.HeartCount);
        // 0.6 is 6000 of 10000: two full hearts take 5000, and the remaining 1000 / 2500 = 0.4
        // goes to the third from the end.
        Assert.Equal([0, 0.4f, 1, 1], bar.m_OrderHeartArray.Select(h => MathF.Round(h.HeartPercent, 3)));
    }

    [Fact]
    public void A_heart_with_its_picture_drains_from_the_top_even_when_the_picture_comes_late()
    {
        var picture = new Sprite(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new System.Numerics.Vector2(0.5f, 0.5f), 100);
        var early = Heart();
        early.m_RedHeart!.Sprite = picture;
        early.HeartPercent = 0.5f;
        var cut = early.m_RedHeart.Sprite!;
        Assert.NotSame(picture, cut);
        Assert.Equal(new Rect(0, 32, 64, 32), cut.Rect);
        // With a picture the height comes from its pixels, 32 / 100 = 0.32, and not from
        // m_RedHeartBaseSize, which would give 0.25. The centre sinks by 0.16, so the bottom stays
        // at -0.32.
        Assert.Equal(0.32f, early.RedHeartHeight, 3);
        Assert.Equal(-0.16f, early.m_RedHeart.Transform.LocalPosition.Y, 3);
        early.HeartPercent = 0;
        Assert.Null(early.m_RedHeart.Sprite);

        // The picture lands after the heart was emptied: the next frame takes it and empties it again.
        var late = Heart();
        late.HeartPercent = 0;
        late.m_RedHeart!.Sprite = picture;
        _bed.Host.Step();
        Assert.Null(late.m_RedHeart.Sprite);
        late.HeartPercent = 1;
        // The renderer's sprite was null while the heart was empty, so the heart itself must
        // remember the whole picture to bring it back.
        Assert.Same(picture, late.m_RedHeart.Sprite);
        Assert.Equal(0, late.m_RedHeart.Transform.LocalPosition.Y, 3);
    }

    // Every guest's hearts draw the cuts of one picture, made once; a heart of another picture has its own.
    [Fact]
    public void Hearts_of_one_picture_share_its_cuts_and_another_picture_cuts_its_own()
    {
        static Sprite Picture(int size) => new(new Texture2D(size, size), new Rect(0, 0, size, size), new System.Numerics.Vector2(0.5f, 0.5f), 100);
        var picture = Picture(64);
        var first = Heart();
        var second = Heart();
        var other = Heart();
        first.m_RedHeart!.Sprite = picture;
        second.m_RedHeart!.Sprite = picture;
        other.m_RedHeart!.Sprite = Picture(32);
        first.HeartPercent = 0.5f;
        second.HeartPercent = 0.5f;
        other.HeartPercent = 0.5f;
        // Same instance, not merely equal: both hearts are at the same fill of the same picture.
        Assert.Same(first.m_RedHeart.Sprite, second.m_RedHeart.Sprite);
        Assert.Equal(new Rect(0, 32, 64, 32), second.m_RedHeart.Sprite!.Rect);
        Assert.Equal(new Rect(0, 16, 32, 16), other.m_RedHeart.Sprite!.Rect);

        // A heart full again shows the picture, not a cut it shares.
        second.HeartPercent = 0.25f;
        Assert.Equal(new Rect(0, 48, 64, 16), second.m_RedHeart.Sprite!.Rect);
        second.HeartPercent = 1;
        Assert.Same(picture, second.m_RedHeart.Sprite);
        // Changing the second heart must swap its sprite and leave the shared cut alone, or the
        // first heart would change with it.
        Assert.Equal(new Rect(0, 32, 64, 32), first.m_RedHeart.Sprite!.Rect);
    }

    private static OrderHeartProgressBar Bar(int hearts)
    {
        var obj = new GameObject("bar");
        // Kept inactive until the array is filled, so that the bar does not wake without its
        // hearts.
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
        // Parented without keeping the world position, so the red part sits at local zero, from
        // which the tests measure its sinking.
        red.Transform.SetParent(obj.Transform, false);
        var heart = obj.AddComponent<OrderHeart>();
        heart.m_RedHeart = red;
        heart.m_RedHeartBaseSize = new System.Numerics.Vector2(0.6f, 0.5f);
        obj.SetActive(true);
        return heart;
    }
}
