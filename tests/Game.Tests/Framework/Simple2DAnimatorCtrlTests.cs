/*
 * Runs the animation control on real character templates inside a headless engine host. Each test
 * makes a character with the helper, reaches its control through Simple2DAnimatorCtrl.Get, and
 * then compares what it asks of the control with what the skeleton, its renderer and its parts
 * show. Time moves only when a test steps the host, so a check placed before a step sees the
 * immediate effect and one placed after it sees what the frames did.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;

namespace Game.Tests.Framework;

/// <summary>
/// The animation control over a character's skeleton, on the shipped character templates: playing by
/// name, speed, sorting, the parts separation and its depths, event records, and the faces and greys
/// that the material helpers set on the skeleton's parts.
/// </summary>
public sealed class Simple2DAnimatorCtrlTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case has its own host.
    /// The field initializer starts it before the test body loads any resource, and Dispose ends it
    /// afterwards.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Characters => new() { "Role/Chef", "Role/Waiter", "Role/Guest_1", "Role/Guest_2", "Role/Guest_3" };

    // The animations the characters' states play by name.
    private static readonly string[] Played =
    [
        "idle", "idle_hand1", "idle_hand2", "idle_hand_sp", "idle_sit", "move", "move_hand1", "move_hand2",
        "move_hand_sp", "move_sad", "move_pleased", "operate", "eager_stand", "eager_sit", "eat", "angry",
    ];

    /// <summary>
    /// Works on an instantiated copy, so a test can change the object without touching the loaded
    /// template. The copy is activated explicitly, whatever active state it came with.
    /// </summary>
    private static GameObject Character(string path = "Role/Chef")
    {
        var template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        var go = EngineObject.Instantiate(template!);
        go.SetActive(true);
        return go;
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_character_loads_cleanly_with_its_nodes_its_four_parts_and_every_animation_its_states_play(string path)
    {
        // Capturing starts before the character is made, so messages from loading and
        // instantiating count as well as those of the first frame.
        using var log = Log.Capture();
        var go = Character(path);
        _host.Step();
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);

        foreach (var node in new[] { "root", "head_root", "effectroot/operate", "effectroot/appear", "effectroot/disappear", "NewbieContainer",
                     "FoodContainer/left_hand", "FoodContainer/right_hand", "FoodContainer/PlateContainer/LeftPlate", "FoodContainer/PlateContainer/RightPlate" })
            Assert.True(go.Transform.Find(node) != null, node);
        var ctrl = Simple2DAnimatorCtrl.Get(go);
        Assert.NotNull(ctrl.m_Animator);
        Assert.NotNull(ctrl.spineMeshRenderer);
        Assert.NotNull(ctrl.skeletonPartsAnimation);
        // The order matters as well as the names: the face and grey test below reads the head as
        // index 2.
        Assert.Equal(["hand_l", "body", "head", "hand_r"], ctrl.spineMeshRenderer!.Parts.Select(p => p!.Name));
        Assert.All(ctrl.spineMeshRenderer.Parts, p => Assert.NotNull(p!.Sprite));
        // Nothing has been cross-faded yet, so idle is what the character plays by itself.
        Assert.Equal("idle", ctrl.m_Animator!.AnimationName);
        foreach (var name in Played)
        {
            // The clip is looked up first so that a missing one fails with its name. Each of the
            // 16 clips then plays for one step of 0.1, and the warnings are checked again after
            // the loop.
            Assert.True(ctrl.m_Animator.FindClip(name) != null, name);
            Assert.True(ctrl.CrossFade(name, true));
            _host.Step(0.1f);
        }
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Get_finds_the_control_below_an_object_even_inactive_and_otherwise_adds_one_to_the_object()
    {
        var go = Character();
        // The control sits on an inactive child, so a search that skipped inactive objects would
        // miss it and add a second one to the parent.
        var holder = go.Transform.Find("root")!.GameObject;
        holder.SetActive(false);
        var inner = holder.AddComponent<Simple2DAnimatorCtrl>();
        Assert.Same(inner, Simple2DAnimatorCtrl.Get(go));

        // With no skeleton below the object, the added control has no animator. CrossFade then
        // answers false, and the three setters must return without throwing.
        var bare = new GameObject("Bare");
        var made = Simple2DAnimatorCtrl.Get(bare);
        Assert.Same(bare, made.GameObject);
        Assert.Null(made.m_Animator);
        Assert.False(made.CrossFade("idle", true));
        made.SetOrderLayer("Default", 3);
        made.SetSpinePartsEnabled(true);
        made.SetGroupLocalPosition("Default", [1f]);
    }

    [Fact]
    public void Cross_fading_sets_the_name_then_the_loop_and_answers_false_without_change_when_the_skeleton_is_inactive()
    {
        var go = Character();
        var ctrl = Simple2DAnimatorCtrl.Get(go);
        var skeleton = ctrl.m_Animator!;
        // Set to true beforehand so that the false read after CrossFade shows that the call
        // cleared it.
        ctrl.m_IsTriggerAniStart = true;

        Assert.True(ctrl.CrossFade("operate", false));
        Assert.Equal(("operate", false, false), (skeleton.AnimationName, skeleton.Loop, ctrl.m_IsTriggerAniStart));
        // 30 frames of 0.05 make 1.5 seconds, enough for the unlooped clip to reach its end.
        _host.StepFrames(30, 0.05f);
        Assert.True(skeleton.IsComplete);

        skeleton.GameObject.SetActive(false);
        Assert.False(ctrl.CrossFade("move", true));
        Assert.Equal(("operate", false), (skeleton.AnimationName, skeleton.Loop));
    }

    [Fact]
    public void A_new_speed_reaches_the_skeleton_an_equal_one_does_not_and_zero_freezes_it()
    {
        var ctrl = Simple2DAnimatorCtrl.Get(Character());
        var skeleton = ctrl.m_Animator!;
        // The skeleton's scale is changed behind the control's back. The control still holds speed
        // 1, so SetAnimSpeed(1) writes nothing and the 3 stays; 0 differs and is written.
        skeleton.TimeScale = 3;
        Assert.Same(ctrl, ctrl.SetAnimSpeed(1));
        Assert.Equal(3, skeleton.TimeScale);

        ctrl.SetAnimSpeed(0);
        Assert.Equal(0, skeleton.TimeScale);
        var head = skeleton.Transform.Find("head")!;
        var before = head.LocalPosition;
        _host.StepFrames(5, 0.1f);
        Assert.Equal(before, head.LocalPosition);

        // Pausing puts 0 on the skeleton but keeps the control's own speed, which is how resuming
        // brings back 2.
        ctrl.SetAnimSpeed(2);
        ctrl.StopOrPause();
        Assert.Equal(0, skeleton.TimeScale);
        ctrl.PlayOrResume();
        Assert.Equal(2, skeleton.TimeScale);
    }

    [Fact]
    public void A_control_made_not_to_play_on_start_freezes_the_skeleton()
    {
        var go = Character();
        // The object is inactive while the component is added, so m_PlayOnStart is already false
        // when activation starts the control.
        go.SetActive(false);
        var ctrl = go.AddComponent<Simple2DAnimatorCtrl>();
        ctrl.m_PlayOnStart = false;
        go.SetActive(true);
        Assert.Equal(0, ctrl.m_Animator!.TimeScale);
    }

    [Fact]
    public void Sorting_and_the_parts_separation_reach_the_skeleton_and_a_short_depth_list_repeats_its_last_entry()
    {
        var ctrl = Simple2DAnimatorCtrl.Get(Character());
        ctrl.SetOrderLayer("MW_MapItem_Normal", 7);
        Assert.Equal(("MW_MapItem_Normal", 7), (ctrl.spineMeshRenderer!.SortingLayerName, ctrl.spineMeshRenderer.SortingOrder));

        var separator = ctrl.m_Animator!.GetComponent<SkeletonRenderSeparator>()!;
        Assert.False(separator.Enabled);
        ctrl.SetSpinePartsEnabled(true);
        Assert.True(separator.Enabled);

        var groups = ctrl.skeletonPartsAnimation!.renderList;
        Assert.Equal(2, groups.Count);
        // Entry i of the list becomes the local Z of group i. With two groups, [0.2] gives 0.2 to
        // both, [0.3, -0.1, 9] leaves the 9 unused, and an empty list keeps the earlier depths.
        ctrl.SetGroupLocalPosition("MW_MapItem_Normal", [0.2f]);
        Assert.All(groups, g => Assert.Equal(new Vector3(0, 0, 0.2f), g!.Transform.LocalPosition));
        ctrl.SetGroupLocalPosition("MW_MapItem_Normal", [0.3f, -0.1f, 9f]);
        Assert.Equal([0.3f, -0.1f], groups.Select(g => g!.Transform.LocalPosition.Z));
        ctrl.SetGroupLocalPosition("MW_MapItem_Normal", []);
        Assert.Equal([0.3f, -0.1f], groups.Select(g => g!.Transform.LocalPosition.Z));

        ctrl.SetSpinePartsEnabled(false);
        Assert.False(separator.Enabled);
    }

    [Fact]
    public void End_records_are_collected_with_the_name_hash_and_go_back_to_their_pool_when_the_control_goes()
    {
        var go = Character();
        var ctrl = Simple2DAnimatorCtrl.Get(go);
        var calls = 0;
        var record = ctrl.SetStateEnd("eat", (_, _) => calls++);
        Assert.Equal((EAnimatorEventType.OnEnd, Animator.StringToHash("eat")), (record.m_EventType, record.m_NameHash));
        Assert.NotEqual(Animator.StringToHash("eat"), Animator.StringToHash("angry"));
        Assert.Same(record, Assert.Single(ctrl.EventList));

        // Playing the clip for 1.5 seconds does not call the callback: the control stores the
        // record but does not fire it here.
        ctrl.CrossFade("eat", false);
        _host.StepFrames(30, 0.05f);
        Assert.Equal(0, calls);

        // The step lets the destruction take effect. The record is then reset to its defaults, yet
        // EventList still refers to it, so an entry read after the control has gone may be blank.
        EngineObject.Destroy(go);
        _host.Step();
        Assert.Equal((EAnimatorEventType.None, 0, null), (record.m_EventType, record.m_NameHash, record.m_AnimEvent));
        Assert.Single(ctrl.EventList);
    }

    [Fact]
    public void The_face_of_a_skeleton_character_is_its_head_and_grey_or_normal_reaches_every_part()
    {
        var go = Character("Role/Guest_2");
        var parts = go.GetComponentInChildren<SkeletonRenderer>()!.Parts.Select(p => p!).ToArray();

        Tool_HeroMat.FaceGray(go);
        Assert.Equal(["head"], parts.Where(p => p.Material.IsGrey).Select(p => p.Name));
        Tool_HeroMat.FaceEnemy(go, true);
        // Index 2 is the head in the order hand_l, body, head, hand_r.
        Assert.Equal(1, parts[2].Material.GetFloat(Tool_HeroMat.EnemyProperty));
        Tool_HeroMat.FaceNormal(go);
        Assert.DoesNotContain(parts, p => p.Material.IsGrey);

        Tool_HeroMat.PartGray(go);
        Assert.All(parts, p => Assert.True(p.Material.IsGrey));
        Tool_HeroMat.PartEnemy(go, true);
        // PartEnemy marks every part but the head. The 0 at index 2 also shows that the 1 set by
        // FaceEnemy has been cleared by now.
        Assert.Equal([1f, 1f, 0f, 1f], parts.Select(p => p.Material.GetFloat(Tool_HeroMat.EnemyProperty)));
        Tool_HeroMat.PartNormal(go);
        Assert.All(parts, p => Assert.False(p.Material.IsGrey));
        Assert.All(parts, p => Assert.Equal(0, p.Material.GetFloat(Tool_HeroMat.EnemyProperty)));

        // Another copy of the same character keeps its colours.
        Tool_HeroMat.PartGray(go);
        // The second copy is made while the first is grey, so a material shared between them, or a
        // changed template, would show up here.
        var other = Character("Role/Guest_2").GetComponentInChildren<SkeletonRenderer>()!;
        Assert.All(other.Parts, p => Assert.False(p!.Material.IsGrey));
    }
}
