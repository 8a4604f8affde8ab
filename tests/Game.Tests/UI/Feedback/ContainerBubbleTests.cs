/*
 * Checks how a container bubble collects flying icons: it fills a bubble from a list or icon by
 * icon, steps the headless host in small frames, and reads back scales, pending pulses and posted
 * fly boxes. A list goes into a copy parented to the bubble, while single icons go into the bubble
 * itself. Timing drives the assertions, so most tests first let the appear animation run out. The
 * fly box record, the icon pool and the posted events are shared state that the bed resets around
 * a test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using GameData.Data.BubbleData;

namespace Game.Tests.UI.Feedback;

public sealed class ContainerBubbleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so this bed, its posted events and
    /// its fly box store are not carried from one test to the next.
    /// </summary>
    private readonly FlyBoxBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static Transform Canvas => UIManager.Instance!.GetCanvasOf(Define_Layer.UICanvasGroup.PopGroup)!.Transform;

    /// <summary>
    /// Parents without keeping the world position and only then sets the local one, so the position
    /// given is measured from the parent.
    /// </summary>
    private static GameObject UiObject(string name, Transform parent, Vector3 position = default)
    {
        var go = new GameObject(name) { Layer = 5 };
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>A bubble as a form authors it: an icon, the picture that pulses and a root for the icons.</summary>
    private static UIObjContainerBubble Bubble(string name, Vector3 position, bool flyBox = true)
    {
        var go = UiObject(name, Canvas, position);
        // Switched off while it is put together, so the bubble first becomes active with its icon,
        // picture and root already assigned.
        go.SetActive(false);
        var icon = UiObject("Icon", go.Transform).AddComponent<Image>();
        var picture = UiObject("Picture", go.Transform).AddComponent<Image>();
        var root = UiObject("Root", go.Transform);
        var bubble = go.AddComponent<UIObjContainerBubble>();
        bubble.m_ObjIcon = icon;
        bubble.m_BubbleImage = picture;
        bubble.m_Root = root.Transform;
        bubble.isCreateFlyBox = flyBox;
        go.SetActive(true);
        return bubble;
    }

    /// <summary>
    /// The source cell sits at y -200, below the bubbles at y 200, so an icon has a real distance
    /// to fly before it lands.
    /// </summary>
    private static BubbleData Item(int id, int count, float x) => new() { ItemId = id, ItemCount = count, IconObject = UiObject("cell" + id, Canvas, new Vector3(x, -200, 0)) };

    private static float PictureScale(UIObjContainerBubble b) => b.m_BubbleImage!.Transform.LocalScale.X;

    /// <summary>Steps until the bubble's pulses are done, noting the frames its picture swells (a new swell after it sank back).</summary>
    private int CountSwells(UIObjContainerBubble bubble, float seconds)
    {
        int swells = 0;
        bool up = false;
        for (float t = 0; t < seconds; t += 0.01f)
        {
            _bed.Host.Step(0.01f);
            float s = PictureScale(bubble);
            // Two thresholds keep one pulse from counting twice: a scale running 1, 1.3, 1 counts
            // once on passing 1.05 and is armed again only at 1.0001 or less. Pulses that
            // overlapped without sinking back would count as one.
            if (!up && s > 1.05f) { swells++; up = true; }
            if (up && s <= 1.0001f) up = false;
        }
        return swells;
    }

    [Fact]
    public void A_list_flies_into_a_copy_that_pulses_at_each_landing_and_shrinks_after_the_last()
    {
        var bubble = Bubble("bubble", new Vector3(300, 200, 0));
        _bed.Host.StepSeconds(1.5f);
        // Three entries make three icons although their counts add up to four: a list yields one
        // icon per entry, not per unit.
        var copy = bubble.AddLoadableObj([Item(10001, 2, -100), Item(10002, 1, 0), Item(10003, 1, 100)], 0.15f)!;

        Assert.NotSame(bubble, copy);
        Assert.Same(bubble.Transform, copy.Transform.Parent);
        Assert.True(copy.GameObject.ActiveSelf);
        Assert.True(copy.m_Root!.GameObject.ActiveSelf);
        Assert.Equal(3, copy.LoadObjList.Count);
        Assert.All(copy.LoadObjList, c => Assert.Same(copy.m_Root, c.Transform.Parent));
        Assert.Equal(3, copy.PendingPulseCount);
        Assert.Equal(1, Data.LoadableObjData.ListBoxCount);

        // step: the appear animation ends before the first icon lands
        _bed.Host.StepSeconds(1.45f);
        // Still three after 1.45 s, so the count that follows starts before the first landing and
        // misses no pulse.
        Assert.Equal(3, copy.PendingPulseCount);
        int swells = CountSwells(copy, 2f);

        Assert.Equal(3, swells);
        Assert.Equal(0, copy.PendingPulseCount);
        // The copy ends at scale 0 while the bubble it was made from stays at 1, ready for another
        // list.
        Assert.Equal(0, copy.Transform.LocalScale.X, 3);
        Assert.Equal(1, bubble.Transform.LocalScale.X, 3);
        Assert.All(copy.LoadObjList, c => Assert.Equal(copy.Transform.Position.X, c.Transform.Position.X, 1));
    }

    [Fact]
    public void A_list_of_one_pulses_once_to_the_last_size_and_an_empty_list_only_shows_a_copy()
    {
        var bubble = Bubble("bubble", new Vector3(300, 200, 0));
        _bed.Host.StepSeconds(1.5f);
        var single = bubble.AddLoadableObj([Item(10001, 1, 0)], 0.1f)!;
        _bed.Host.StepSeconds(1.45f);
        float peak = 0;
        // 100 frames of 0.01 s cover the landing, the pulse and the shrinking; the largest scale
        // seen is the pulse's peak, 1.3.
        for (int i = 0; i < 100; i++)
        {
            _bed.Host.Step(0.01f);
            peak = MathF.Max(peak, PictureScale(single));
        }
        Assert.Equal(1.3f, peak, 2);
        Assert.Equal(0, single.Transform.LocalScale.X, 3);

        var empty = bubble.AddLoadableObj([], 0.1f)!;
        Assert.True(empty.GameObject.ActiveSelf);
        Assert.Empty(empty.LoadObjList);
        Assert.Equal(0, empty.PendingPulseCount);
    }

    [Fact]
    public void Two_bubbles_filling_at_once_each_pulse_only_for_their_own_icons()
    {
        var a = Bubble("a", new Vector3(-300, 200, 0));
        var b = Bubble("b", new Vector3(300, 200, 0));
        _bed.Host.StepSeconds(1.5f);
        var copyA = a.AddLoadableObj([Item(10001, 1, -100), Item(10002, 1, -50)], 0.15f)!;
        var copyB = b.AddLoadableObj([Item(10003, 1, 50)], 0.15f)!;

        var landedA = new List<int>();
        var landedB = new List<int>();
        // Records both counters after every frame for 4 s, so the frame of a landing can be found
        // afterwards as an index.
        for (int i = 0; i < 400; i++)
        {
            _bed.Host.Step(0.01f);
            landedA.Add(copyA.PendingPulseCount);
            landedB.Add(copyB.PendingPulseCount);
        }
        // B's one icon is the third to take off: B keeps its pulse until its own icon lands after A's two.
        int aDone = landedA.FindIndex(n => n == 0);
        int bFirst = landedB.FindIndex(n => n < 1);
        // FindIndex gives -1 when nothing matches, so being above 0 proves that both copies
        // finished, and not on the first frame.
        Assert.True(aDone > 0 && bFirst > 0);
        Assert.True(bFirst > landedA.FindIndex(n => n < 2));
        Assert.Equal(0, copyA.Transform.LocalScale.X, 3);
        Assert.Equal(0, copyB.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Two_pulses_due_at_once_play_one_after_another()
    {
        var bubble = Bubble("bubble", new Vector3(300, 200, 0));
        _bed.Host.StepSeconds(1.5f);
        // Puts two icons into the pool first, for the two single additions below to draw on.
        for (int i = 0; i < 2; i++) UILoadableObjManager.RecycleLoadableObj(UiObject("icon" + i, Canvas).AddComponent<UILoadableObj>());
        var first = bubble.AddLoadableObj(new Vector3(0, -200, 0), 10001, 1, "", false)!;
        var second = bubble.AddLoadableObj(new Vector3(0, -200, 0), 10002, 1, "", false)!;

        // Both landings are reported with no frame between them. The pulse being played still
        // counts as pending, hence two and not one.
        first.FlyOver();
        second.FlyOver();
        Assert.True(bubble.IsPulsing);
        Assert.Equal(2, bubble.PendingPulseCount);

        // Two swells are counted only if the picture sinks back to its normal size between them,
        // which shows that the pulses are queued and not merged.
        Assert.Equal(2, CountSwells(bubble, 0.5f));
        Assert.Equal(0, bubble.PendingPulseCount);
        Assert.Equal(1, PictureScale(bubble), 3);
        Assert.Equal(1, bubble.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Icons_added_one_by_one_make_one_fly_box_that_goes_to_the_world()
    {
        var bubble = Bubble("bubble", new Vector3(300, 200, 0));
        for (int i = 0; i < 2; i++) UILoadableObjManager.RecycleLoadableObj(UiObject("icon" + i, Canvas).AddComponent<UILoadableObj>());
        var icon = bubble.AddLoadableObj(new Vector3(0, -200, 0), 10001, 2, "", false)!;
        bubble.AddLoadableObj(new Vector3(0, -200, 0), 10002, 1, "", true);
        Assert.Same(bubble.Transform, icon.Transform.Parent);
        Assert.Equal(2, bubble.GetUILoadableObjList.Count);
        int box = Data.LoadableObjData.flyBoxId;
        Assert.True(box > 0);

        bubble.GenerateFlyBox();
        // After the leading 1 and the box id come the item ids, repeated by count: 10001 was added
        // with count 2 and appears twice, 10002 once.
        Assert.Equal(new float[] { 1, box, 10001, 10001, 10002 }, Assert.Single(_bed.Posted));
        Assert.True(bubble.IsEmpty);
        // Generating the box also hands both icons back, so the pool is as full as before they
        // were added.
        Assert.Equal(2, UILoadableObjManager.IdleCount);
    }

    [Fact]
    public void Without_fly_boxes_nothing_is_recorded_and_generating_only_clears()
    {
        var bubble = Bubble("bubble", new Vector3(300, 200, 0), flyBox: false);
        UILoadableObjManager.RecycleLoadableObj(UiObject("icon", Canvas).AddComponent<UILoadableObj>());
        bubble.AddLoadableObj(new Vector3(0, -200, 0), 10001, 2, "", true);
        var copy = bubble.AddLoadableObj([Item(10002, 1, 0)], 0.1f)!;

        // The copy takes over the bubble's setting, so the list path records no box either.
        Assert.False(copy.isCreateFlyBox);
        Assert.Equal(-1, Data.LoadableObjData.flyBoxId);
        Assert.Equal(0, Data.LoadableObjData.ListBoxCount);
        bubble.GenerateFlyBox();
        bubble.GenerateFlyBoxArray();
        Assert.Empty(_bed.Posted);
        Assert.True(bubble.IsEmpty);
    }
}
