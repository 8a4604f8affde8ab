/*
 * Pins down whether a requester receives the loaded object itself or a copy. One test goes through
 * a real bundle and _f.Resources; the other calls ResourceManager.Deliver directly on objects
 * built in place and needs no bundle. Sprites, animation clips and controllers come back as the
 * same instance, while templates and materials are copied.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.Assets;

/// <summary>Which loaded assets requesters share and which they each get a copy of.</summary>
public sealed class DeliveredKindsTests : IDisposable
{
    private readonly BundleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Sprites_are_shared_while_templates_and_materials_are_copied_and_a_wrong_kind_leaves_no_copy()
    {
        _f.Bundle("mixed.b", w =>
        {
            BundleFixture.AddSprite(w, "Art/coin", "coin");
            BundleFixture.AddTemplate(w, "UI/Coin", """{"objects": [{"name": "Coin"}]}""");
            w.AddText("Mat/Grey", AssetKind.Material, """{"shader": "Sprites/Grey"}""", ".mat");
        });
        _f.Start();
        var sprites = new List<Sprite?>();
        var templates = new List<GameObject?>();
        var materials = new List<Material?>();
        // Starts non-null, so the null check further down proves that the callback ran and
        // delivered null.
        Material? wrongKind = new Material(Material.FanShader);

        for (int i = 0; i < 2; i++)
        {
            _f.Resources.LoadBundleAsset<Sprite>("Art/coin", sprites.Add);
            _f.Resources.LoadBundleAsset<GameObject>("UI/Coin", templates.Add);
            _f.Resources.LoadBundleAsset<Material>("Mat/Grey", materials.Add);
        }
        Assert.True(_f.Host.StepUntil(() => materials.Count == 2 && templates.Count == 2, 10));
        // Counted after both template copies exist. UI/Coin is cached by then, so the request
        // below is answered inside the call, and an equal count afterwards shows that the mismatch
        // left no stray object in the scene.
        int roots = SceneRegistry.ActiveScene.GetRootGameObjects().Length;
        _f.Resources.LoadBundleAsset<Material>("UI/Coin", m => wrongKind = m);

        Assert.Same(sprites[0], sprites[1]);
        Assert.NotNull(templates[0]);
        Assert.NotSame(templates[0], templates[1]);
        Assert.NotNull(materials[0]);
        Assert.NotSame(materials[0], materials[1]);
        Assert.True(materials[0]!.IsGrey);
        Assert.Null(wrongKind);
        Assert.Equal(roots, SceneRegistry.ActiveScene.GetRootGameObjects().Length);
    }

    [Fact]
    public void Animation_clips_and_controllers_are_handed_out_as_loaded_while_templates_are_copied()
    {
        var clip = new AnimationClip("walk");
        var controller = new AnimatorController { States = { new AnimatorController.State { Name = "Walk", Clip = clip } } };
        var overrides = new AnimatorOverrideController { BaseController = controller };
        var template = new GameObject("Hero");
        template.AddComponent<Animator>().Controller = controller;

        Assert.Same(clip, ResourceManager.Deliver<AnimationClip>(clip));
        Assert.Same(controller, ResourceManager.Deliver<AnimatorController>(controller));
        Assert.Same(overrides, ResourceManager.Deliver<AnimatorOverrideController>(overrides));
        // Asking by the base type is enough: an override controller passes as an
        // AnimatorController and is still not copied.
        Assert.Same(overrides, ResourceManager.Deliver<AnimatorController>(overrides));
        var copy = ResourceManager.Deliver<GameObject>(template);
        Assert.NotNull(copy);
        Assert.NotSame(template, copy);
        // Copying the object does not copy what it refers to; the new Animator points at the same
        // controller.
        Assert.Same(controller, copy!.GetComponent<Animator>()!.Controller);
    }
}
