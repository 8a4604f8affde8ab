/*
 * Exercises the skeletal runtime through a headless host, with no window, by stepping frames of a
 * chosen length and reading back transforms, logs or draw order. Most tests parse clips from JSON
 * text, build a small root/body/arm hierarchy, choose a clip through AnimationName and compare the
 * parts with hand-worked numbers. Draw tests add a camera and read the renderer names that one
 * zero-length step logs. Two longer helpers record a whole run as text lines, so that a run
 * prepared ahead can be compared with one that was not. The render log and the resources path are
 * static, so the code that sets them also puts them back.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

/// <summary>
/// The skeletal runtime: clips read from their files, keys between which parts move, loops and
/// one-shot ends, the time scale, drawing a skeleton as one renderer and in separated part groups,
/// and a character that still shows when its clip file is broken.
/// </summary>
public sealed class SkeletonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts its own host
    /// here and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start(200, 100);
    private readonly Texture2D _tex = new(4, 4);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Parse reports a broken clip by returning null. Throwing here makes a mistake in a test's own
    /// JSON fail at once, not later as a part that does not move.
    /// </summary>
    private static SkeletonClip Clip(string json, string name = "clip")
        => SkeletonClipDocument.Parse(json, name, "test.json") ?? throw new InvalidOperationException("clip did not parse");

    // "wave": over 1 s the arm turns 0 → 90 degrees and the body rises 0 → 1.
    private const string Wave = """
        {"length": 1, "loop": true, "parts": {
          "body/arm": {"rotation": [[0, 0], [1, 90]]},
          "body": {"y": [[0, 0], [1, 1]]}
        }}
        """;

    /// <summary>
    /// The object names "body" and "arm" must match the clip paths "body" and "body/arm", while the
    /// sprite names carry the skeleton's name so that Drawn can tell two skeletons apart. At rest
    /// the body is at y 2 and the arm at x 1, the values the expected poses start from. No start
    /// animation is set, so a test picks its clip through AnimationName.
    /// </summary>
    private (SkeletonAnimation Anim, SkeletonRenderer Drawing, Transform Body, Transform Arm) Skeleton(string name = "Hero", int order = 0, params SkeletonClip[] clips)
    {
        var root = new GameObject(name);
        root.Transform.Position = new Vector3(0, 0, 0);
        var anim = root.AddComponent<SkeletonAnimation>();
        anim.Clips.AddRange(clips);
        var drawing = root.AddComponent<SkeletonRenderer>();
        drawing.SortingOrder = order;
        var body = Part(root, name + ".body", "body", new Vector3(0, 2, 0));
        var arm = Part(body.GameObject, name + ".arm", "arm", new Vector3(1, 0, 0));
        // The order of these two calls is the draw order that tests expect: body, then arm.
        drawing.Parts.Add(body.GetComponent<SpriteRenderer>());
        drawing.Parts.Add(arm.GetComponent<SpriteRenderer>());
        return (anim, drawing, body, arm);
    }

    /// <summary>
    /// The parent is set first, without keeping the world position, and the local position after
    /// it, so that "at" is exactly the part's rest position under its parent.
    /// </summary>
    private Transform Part(GameObject parent, string spriteName, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(_tex, spriteName);
        return go.Transform;
    }

    /// <summary>
    /// From z -10 a smaller z is nearer. Within one sorting order, nearer things therefore draw
    /// later in the expected lists.
    /// </summary>
    private static void Camera()
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        go.AddComponent<Camera>();
    }

    /// <summary>
    /// Gives the names in draw order for one frame. A sprite renderer gives its sprite's name and
    /// another renderer its object's name, which is why a skeleton shows as "Hero" followed by its
    /// parts. Each test that calls it makes a camera first.
    /// </summary>
    private List<string> Drawn()
    {
        RenderPipeline.DrawLog = new List<Renderer>();
        // A step of zero seconds renders a frame without moving any clip on, so looking does not
        // change the pose.
        _host.Step(0);
        var names = RenderPipeline.DrawLog.Select(r => r is SpriteRenderer s ? s.Sprite!.Name : r.GameObject.Name).ToList();
        // The list has already been turned into names by ToList. Clearing the static log stops
        // later frames from adding to it.
        RenderPipeline.DrawLog = null;
        return names;
    }

    /// <summary>
    /// The keys are 0 at time 0 and 10 at time 1. Times before the first key or after the last hold
    /// that key's value, so -1 gives 0 and 1.5 gives 10. Step holds the first value until time 1 is
    /// reached. Smooth follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, times 10 =
    /// 1.5625.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f, 2.5f)]
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 1.5f, 10f)]
    [InlineData("linear", 2f, 10f)]
    [InlineData("step", 0.75f, 0f)]
    [InlineData("step", 1f, 10f)]
    [InlineData("smooth", 0.5f, 5f)]
    [InlineData("smooth", 0.25f, 1.5625f)]
    public void A_curve_moves_between_its_keys_as_each_key_says(string interpolation, float time, float expected)
    {
        // The interpolation is named on the first key and governs the span that starts there. The
        // length of 2 leaves a second past the last key, so times 1.5 and 2 are still inside the
        // clip.
        var clip = Clip("{\"length\": 2, \"parts\": {\"p\": {\"x\": [[0, 0, \"" + interpolation + "\"], [1, 10]]}}}");
        Assert.Equal(expected, clip.Curves[0].Sample(time), 3);
    }

    [Fact]
    public void Keys_move_parts_from_their_rest_pose_and_a_part_the_next_clip_leaves_alone_goes_back_to_rest()
    {
        // One key on the arm's scale and nothing on its rotation or on the body, so whatever
        // "wave" did to those must be undone when this clip starts.
        var still = Clip("""{"length": 1, "parts": {"body/arm": {"scaleX": [[0, 2]]}}}""", "still");
        var (anim, _, body, arm) = Skeleton(clips: [Clip(Wave, "wave"), still]);

        anim.AnimationName = "wave";
        Assert.Equal(new Vector3(0, 2, 0), body.LocalPosition);
        // Two steps of 0.25 s reach 0.5 s, half of the clip. The key value is added to the rest
        // position, 2 + 0.5 = 2.5, and the arm is at half of 90 degrees.
        _host.StepFrames(2, 0.25f);
        Assert.Equal(2.5f, body.LocalPosition.Y, 3);
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 1);

        // No frame is stepped before the checks below: setting the name must itself return the
        // unkeyed values to rest and apply the new clip's first pose.
        anim.AnimationName = "still";
        Assert.Equal(new Vector3(0, 2, 0), body.LocalPosition);
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 1);
        Assert.Equal(new Vector3(2, 1, 1), arm.LocalScale);

        // Back to the longer clip after the shorter one: each of its curves keys its own part again.
        anim.AnimationName = "wave";
        Assert.Equal(new Vector3(1, 1, 1), arm.LocalScale);
        _host.StepFrames(2, 0.25f);
        Assert.Equal(2.5f, body.LocalPosition.Y, 3);
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_one_shot_clip_holds_its_last_pose_and_ends_once()
    {
        var (anim, _, body, _) = Skeleton(clips: Clip(Wave, "wave"));
        var ended = new List<string>();
        anim.AnimationEnded += ended.Add;

        anim.AnimationName = "wave";
        anim.Loop = true;
        // Five steps make 1.25 s in a clip of 1 s, so the time wraps to 0.25. Passing the end of a
        // loop must not raise AnimationEnded.
        _host.StepFrames(5, 0.25f);
        Assert.Equal(0.25f, anim.Time, 3);
        Assert.Empty(ended);

        // Setting the name that is playing does not restart it.
        anim.AnimationName = "wave";
        Assert.Equal(0.25f, anim.Time, 3);

        // The clip's JSON says "loop": true, so this also shows that the component's Loop decides,
        // and that it can change while the clip plays.
        anim.Loop = false;
        // From 0.25 s, four more steps would reach 1.25 s, but the clip stops at 1 s. The body
        // holds 2 + 1 = 3, and the event comes once although a step goes past the end.
        _host.StepFrames(4, 0.25f);
        Assert.True(anim.IsComplete);
        Assert.Equal(3f, body.LocalPosition.Y, 3);
        Assert.Equal(["wave"], ended);

        // Once ended, the same name starts it again.
        anim.AnimationName = "wave";
        Assert.False(anim.IsComplete);
        Assert.Equal(2f, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_time_scale_speeds_the_clip_up_and_zero_freezes_it()
    {
        var (anim, _, body, _) = Skeleton(clips: Clip(Wave, "wave"));
        anim.AnimationName = "wave";
        anim.TimeScale = 2;
        // 0.25 s at scale 2 is 0.5 s of clip time, hence 2 + 0.5 = 2.5.
        _host.Step(0.25f);
        Assert.Equal(2.5f, body.LocalPosition.Y, 3);

        anim.TimeScale = 0;
        _host.StepFrames(10, 0.1f);
        Assert.Equal(2.5f, body.LocalPosition.Y, 3);

        // An inactive skeleton does not move either.
        anim.TimeScale = 1;
        anim.GameObject.SetActive(false);
        _host.Step(0.25f);
        // The time is still the 0.5 s reached by the first step; neither the frozen frames nor the
        // inactive one added to it.
        Assert.Equal(0.5f, anim.Time, 3);
    }

    [Fact]
    public void A_skeleton_draws_its_parts_in_its_own_order_and_two_skeletons_never_interleave()
    {
        Camera();
        var front = Skeleton("Front", order: 1);
        var back = Skeleton("Back", order: 0);
        // A part placed nearer than the other skeleton still draws with its own skeleton.
        front.Body.LocalPosition = new Vector3(0, 2, 5);
        back.Arm.LocalPosition = new Vector3(1, 0, -5);

        Assert.Equal(["Back", "Back.body", "Back.arm", "Front", "Front.body", "Front.arm"], Drawn());

        // The parts' order in the list is the order within the skeleton.
        back.Drawing.Parts.Reverse();
        Assert.Equal(["Back", "Back.arm", "Back.body", "Front", "Front.body", "Front.arm"], Drawn());

        // After the reversal the first part is the arm, so "Back.arm" is the name that drops out.
        back.Drawing.Parts[0]!.Enabled = false;
        Assert.Equal(["Back", "Back.body", "Front", "Front.body", "Front.arm"], Drawn());
    }

    [Fact]
    public void Separated_part_groups_draw_at_their_depths_so_something_can_sit_between_them()
    {
        Camera();
        var hero = Skeleton();
        var separator = hero.Anim.GameObject.AddComponent<SkeletonRenderSeparator>();
        // Off while the groups are being made, so that the first check below sees the skeleton
        // drawn whole.
        separator.Enabled = false;
        SkeletonPartsRenderer Group(string name, float z, Transform part)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(hero.Anim.Transform, false);
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            var g = go.AddComponent<SkeletonPartsRenderer>();
            g.Separator = separator;
            g.Parts.Add(part.GetComponent<SpriteRenderer>());
            separator.PartsRenderers.Add(g);
            return g;
        }
        separator.Skeleton = hero.Drawing;
        Group("BackGroup", 1, hero.Body);
        Group("FrontGroup", -1, hero.Arm);
        // The held sprite's z of -0.5 lies between the back group at 1 and the front group at -1,
        // and also nearer than the whole skeleton at 0.
        var held = new GameObject("held");
        held.Transform.Position = new Vector3(0, 2, -0.5f);
        held.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(_tex, "held");

        Assert.Equal(["Hero", "Hero.body", "Hero.arm", "held"], Drawn());

        // With the separator on, "Hero" itself leaves the list: each group draws its own part in
        // place of the skeleton's renderer.
        separator.Enabled = true;
        Assert.Equal(["BackGroup", "Hero.body", "held", "FrontGroup", "Hero.arm"], Drawn());

        // The groups sort at the skeleton's layer and order, whatever their own.
        hero.Drawing.SortingOrder = 5;
        // The held sprite stays at order 0, so it now draws before both groups, even before the
        // back one that lies farther away. Depth still orders the two groups between themselves.
        Assert.Equal(["held", "BackGroup", "Hero.body", "FrontGroup", "Hero.arm"], Drawn());
    }

    /// <summary>
    /// Each case breaks one rule, from JSON that lacks a closing brace to a key list with no keys.
    /// Times must rise from key to key and stay within the length: 0.2 after 0.5 is refused, and so
    /// is 2 in a clip of length 1.
    /// </summary>
    [Theory]
    [InlineData("{\"length\": 1, \"parts\": {\"arm\": {\"x\": [[0, 0]]}}", "not valid JSON")]
    [InlineData("[]", "expected an object")]
    [InlineData("{\"parts\": {}}", "\"length\" is missing")]
    [InlineData("{\"length\": 0, \"parts\": {}}", "above 0")]
    [InlineData("{\"length\": 1}", "\"parts\" is missing")]
    [InlineData("{\"length\": 1, \"speed\": 2, \"parts\": {}}", "unknown property 'speed'")]
    [InlineData("{\"length\": 1, \"parts\": {\"arm\": {\"spin\": [[0, 0]]}}}", "unknown channel 'spin'")]
    [InlineData("{\"length\": 1, \"parts\": {\"arm\": {\"x\": [[0.5, 0], [0.2, 1]]}}}", "does not come after")]
    [InlineData("{\"length\": 1, \"parts\": {\"arm\": {\"x\": [[2, 0]]}}}", "outside 0..1")]
    [InlineData("{\"length\": 1, \"parts\": {\"arm\": {\"x\": [[0, \"high\"]]}}}", "the value must be a number")]
    [InlineData("{\"length\": 1, \"parts\": {\"arm\": {\"x\": [[0, 0, \"bounce\"]]}}}", "unknown interpolation 'bounce'")]
    [InlineData("{\"length\": 1, \"parts\": {\"arm\": {\"x\": []}}}", "expected a list of keys")]
    public void A_broken_clip_file_is_refused_with_an_error_that_names_the_file_and_the_place(string json, string expected)
    {
        using var log = Log.Capture();
        Assert.Null(SkeletonClipDocument.Parse(json, "bad", "skeletons/people/bad.json"));
        // Exactly one error is expected for a broken file, so a parser that logs a second
        // complaint about the same input fails here.
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("skeletons/people/bad.json: not a skeleton clip", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_character_whose_clip_file_is_broken_logs_it_and_still_shows_at_rest()
    {
        // The random name keeps runs that overlap on one machine out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "tw-skeleton-" + Guid.NewGuid().ToString("N"));
        var resources = AppPaths.ResourcesPath;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Skeletons", "people"));
            File.WriteAllText(Path.Combine(dir, "Skeletons", "people", "wave.json"), Wave);
            // The text stops in the middle of the object, so this clip cannot parse. It is also
            // the one that Hero.json names as its start animation, which leaves the character with
            // nothing to play.
            File.WriteAllText(Path.Combine(dir, "Skeletons", "people", "walk.json"), "{\"length\": 1, \"parts\": ");
            new Texture2D(8, 8).SavePng(Path.Combine(dir, "face.png"));
            File.WriteAllText(Path.Combine(dir, "Hero.json"), """
                {"objects": [{"name": "Hero", "components": [
                    {"type": "SkeletonAnimation", "fields": {"Clips": [{"asset": "Skeletons/people/wave"}, {"asset": "Skeletons/people/walk"}], "StartAnimation": "walk"}},
                    {"type": "SkeletonRenderer", "fields": {"Parts": [{"ref": "Hero/head"}]}}],
                  "children": [{"name": "head", "position": [0, 1, 0], "components": [{"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "face"}}}]}]}]}
                """);
            // Must come before Resources.Load, so that "Hero", its clips and "face" are looked up
            // in the temporary folder.
            AppPaths.ResourcesPath = dir;
            Camera();
            using var log = Log.Capture();
            var template = Resources.Load<GameObject>("Hero");
            Assert.NotNull(template);
            var hero = EngineObject.Instantiate(template!);
            _host.Step(0.1f);

            Assert.Contains(log.Errors, e => e.Contains("Skeletons/people/walk") && e.Contains("not a skeleton clip"));
            Assert.Contains(log.Warnings, w => w.Contains("no animation 'walk'"));
            var anim = hero.GetComponent<SkeletonAnimation>()!;
            // The head is where Hero.json puts it, so the failed start moved nothing.
            Assert.Equal(new Vector3(0, 1, 0), hero.Transform.Find("head")!.LocalPosition);
            Assert.Equal(["Hero", "face"], Drawn());

            // The clips that did load still play.
            anim.AnimationName = "wave";
            Assert.Equal("wave", anim.FindClip("wave")!.Name);
        }
        finally
        {
            // The path is static and would outlive this test, so it is restored even when a check
            // fails, and before the folder it pointed to is deleted.
            AppPaths.ResourcesPath = resources;
            // A file still in use makes the delete throw. Swallowing that keeps a leftover folder
            // from failing the test or hiding the exception of a failed check.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // A skeleton made inactive whose start clip keys the body, the arm and a part it lacks, and whose
    // second clip keys the foot; its parts are moved and faded after it is made (and after its parts are
    // made ahead, when they are), as a copy's parts may be before it first shows or starts a clip.
    private List<string> FirstPoses(bool partsAhead)
    {
        var root = new GameObject("Copy");
        // Inactive before the component is added, so that the clip does not start until the parts
        // have been changed below.
        root.SetActive(false);
        var anim = root.AddComponent<SkeletonAnimation>();
        anim.Clips.Add(Clip("""
            {"length": 1, "loop": true, "parts": {
              "body/arm": {"rotation": [[0, 0], [1, 90]], "alpha": [[0, 1], [1, 0]]},
              "body": {"y": [[0, 0], [1, 1]]},
              "body/leg": {"x": [[0, 0], [1, 1]]}
            }}
            """, "wave"));
        // A second clip keys a part the start clip leaves alone, first bound when that clip starts.
        anim.Clips.Add(Clip("""
            {"length": 1, "loop": true, "parts": {
              "body/foot": {"x": [[0, 0], [1, 2]]},
              "body": {"y": [[0, 0], [1, 1]]}
            }}
            """, "kick"));
        anim.StartAnimation = "wave";
        var body = Part(root, "body", "body", new Vector3(0, 2, 0));
        var arm = Part(body.GameObject, "arm", "arm", new Vector3(1, 0, 0));
        var foot = Part(body.GameObject, "foot", "foot", new Vector3(0, -1, 0));
        if (partsAhead) anim.MakeStartPartsAhead();
        // These changes come after the parts may have been made ahead. If that step had kept the
        // rest values it saw, the two runs would differ in position, scale or alpha.
        body.LocalPosition = new Vector3(0, 3, 0);
        arm.LocalScale = new Vector3(2, 2, 1);
        var armSprite = arm.GetComponent<SpriteRenderer>()!;
        armSprite.Color = armSprite.Color with { A = 0.5f };
        var seen = new List<string>();
        // Capture starts after MakeStartPartsAhead, so the list holds only what is logged from the
        // first showing on.
        using var log = Log.Capture();
        root.SetActive(true);
        for (var frame = 0; frame < 3; frame++)
        {
            _host.Step(0.25f);
            seen.Add($"{body.LocalPosition} {arm.LocalRotation} {arm.LocalScale} {armSprite.Color.A}");
        }
        // "wave" is already playing, so this must change nothing; the next line of the list shows
        // the clip simply going on.
        anim.AnimationName = "wave";
        _host.Step(0.25f);
        seen.Add($"{body.LocalPosition} {arm.LocalRotation} {arm.LocalScale} {armSprite.Color.A}");
        // Moved just before "kick" first binds the foot. A rest position read earlier in one run
        // than in the other would show in the last pose.
        foot.LocalPosition = new Vector3(0.5f, -1, 0);
        anim.AnimationName = "kick";
        _host.Step(0.25f);
        seen.Add($"{body.LocalPosition} {foot.LocalPosition} {arm.LocalRotation}");
        // Warnings join the poses, so both runs must also log the same ones in the same order,
        // including whatever is said about the missing "body/leg".
        seen.AddRange(log.Warnings);
        return seen;
    }

    // A skeleton on show standing in a clip of one part, then going through a longer clip, back to
    // the short one and to the longer again; given room for its longest clip while it stands, or not.
    private List<string> ShortThenLongPoses(bool roomWhileStanding)
    {
        var root = new GameObject("Staff");
        var anim = root.AddComponent<SkeletonAnimation>();
        anim.Clips.Add(Clip("""{"length": 1, "loop": true, "parts": {"body": {"y": [[0, 0], [1, 1]]}}}""", "stand"));
        // Three curves against the one of "stand", so changing to this clip needs more room than
        // the skeleton has used so far.
        anim.Clips.Add(Clip("""
            {"length": 1, "loop": true, "parts": {
              "body/arm": {"rotation": [[0, 0], [1, 90]]},
              "body/foot": {"x": [[0, 0], [1, 2]]},
              "body": {"x": [[0, 0], [1, -1]]}
            }}
            """, "walk"));
        anim.StartAnimation = "stand";
        var body = Part(root, "body", "body", new Vector3(0, 2, 0));
        var arm = Part(body.GameObject, "arm", "arm", new Vector3(1, 0, 0));
        var foot = Part(body.GameObject, "foot", "foot", new Vector3(0, -1, 0));
        var seen = new List<string>();
        string Look() => $"{body.LocalPosition} {arm.LocalRotation} {foot.LocalPosition}";
        _host.Step(0.25f);
        seen.Add(Look());
        // Called in the middle of "stand", when a curve is already bound and has moved the body;
        // making room must not disturb either.
        if (roomWhileStanding) anim.ReserveCurveRoom();
        foreach (var clip in new[] { "walk", "stand", "walk" })
        {
            anim.AnimationName = clip;
            _host.StepFrames(2, 0.25f);
            seen.Add(Look());
        }
        return seen;
    }

    [Fact]
    public void A_skeleton_given_room_for_its_longest_clip_while_it_plays_poses_as_one_not_given_it()
    {
        var grown = ShortThenLongPoses(roomWhileStanding: false);
        // Four poses are recorded: "stand" at 0.25 s, then "walk", "stand" and "walk" at 0.5 s
        // each. The two walks must match, which leaves three distinct lines. This also proves that
        // the clips do move the parts, so the comparison below is not between runs that stand
        // still.
        Assert.Equal(3, grown.Distinct().Count());
        Assert.Equal(grown, ShortThenLongPoses(roomWhileStanding: true));
    }

    [Fact]
    public void A_skeleton_whose_start_parts_were_made_ahead_poses_from_the_rest_values_its_parts_have_when_it_first_shows()
    {
        var lazily = FirstPoses(partsAhead: false);
        // The body was made at y 2 and moved to 3 before showing, so 0.25 s of "wave" gives 3.25.
        // A rest value of 2 could never give it, since the clip adds at most 1.
        Assert.Contains(lazily, s => s.Contains("<0, 3.25, 0>"));
        Assert.Equal(lazily, FirstPoses(partsAhead: true));
    }
}
