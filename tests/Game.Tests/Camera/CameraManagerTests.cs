/*
 * Checks the cameras and the behaviours around them: creation of the UI cameras, the fallback when
 * a scene has no main camera, the conversion helpers, the shake, and the special view that moves
 * objects to another layer. CreateCamera stores its results in static members of CameraManager, so
 * Dispose clears these to keep one test's cameras out of the next.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using GameTools;

namespace Game.Tests.Cameras;

public sealed class CameraManagerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose()
    {
        CameraManager.MainCamera = CameraManager.UICamera = CameraManager.UICamera_3D = null;
        CameraManager.UICamera_3D_BindPoint = null;
        _host.Dispose();
    }

    [Fact]
    public void The_ui_cameras_are_made_with_their_attributes_under_the_parent()
    {
        var parent = new GameObject("UIManager").Transform;
        var ui = CameraManager.CreateCamera(ECameraType.UI, parent)!;
        var ui3d = CameraManager.CreateCamera(ECameraType.UI_3D, parent)!;
        Assert.Null(CameraManager.CreateCamera(ECameraType.Main, parent));

        Assert.Equal("UI_Camera", ui.GameObject.Name);
        Assert.Same(parent, ui.Transform.Parent);
        Assert.True(ui.Orthographic);
        Assert.Equal(5, ui.OrthographicSize);
        Assert.Equal(90, ui.Depth);
        // A culling mask has one bit per layer, so 1 << 5 (32) draws layer 5 alone, and 1 << 9
        // (512) below draws layer 9 alone.
        Assert.Equal(1 << 5, ui.CullingMask);
        Assert.Equal(CameraClearFlags.Depth, ui.ClearFlags);
        Assert.Same(ui, CameraManager.UICamera);

        Assert.Equal("WorldSpaceCamera", ui3d.GameObject.Name);
        Assert.False(ui3d.Enabled);
        Assert.False(ui3d.Orthographic);
        Assert.Equal(80, ui3d.Depth);
        Assert.Equal(10, ui3d.FarClipPlane);
        Assert.Equal(1 << 9, ui3d.CullingMask);
        var bind = CameraManager.UICamera_3D_BindPoint!;
        Assert.Same(ui3d.Transform, bind.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(0, 0.27f, 4.02f), bind.Transform.LocalPosition) < 1e-5f);
    }

    [Fact]
    public void A_scene_without_a_main_camera_makes_the_ui_camera_main_and_the_tool_needs_a_camera()
    {
        var manager = new GameObject("CameraManager").AddComponent<CameraManager>();
        var ui = CameraManager.CreateCamera(ECameraType.UI, null)!;
        manager.SetMainCamera(null);
        Assert.Same(ui, manager.GetMainCamera());
        // Without a camera both helpers return the zero vector instead of throwing; with one they
        // pass on the camera's own result.
        Assert.Equal(Vector3.Zero, CameraTool.WorldToScreenPoint(null, Vector3.One));
        Assert.Equal(Vector3.Zero, CameraTool.ScreenToWorldPoint(null, Vector3.One));
        Assert.Equal(ui.WorldToScreenPoint(Vector3.One), CameraTool.WorldToScreenPoint(ui, Vector3.One));
    }

    [Fact]
    public void A_shake_with_the_defaults_ends_after_half_a_second_at_its_rest_position()
    {
        var shake = new GameObject("cam").AddComponent<ShakeCamera>();
        shake.Transform.Position = new Vector3(1, 2, 3);
        shake.StartShake();
        // The default shake lasts 0.5 seconds: 0.25 is in the middle of it, and 0.25 + 0.3 = 0.55
        // is past its end.
        _host.StepSeconds(0.25f);
        Assert.True(shake.isShake);
        Assert.NotEqual(new Vector3(1, 2, 3), shake.Transform.Position);
        Assert.Equal(2, shake.Transform.Position.Y);
        _host.StepSeconds(0.3f);
        Assert.False(shake.isShake);
        Assert.Equal(new Vector3(1, 2, 3), shake.Transform.Position);
    }

    [Fact]
    public void The_special_view_lifts_targets_and_puts_them_back_and_a_second_start_keeps_the_first_record()
    {
        var jvt = new GameObject("jvt").AddComponent<JvtCamera>();
        var target = new GameObject("t") { Layer = 4 };
        new GameObject("child").Transform.SetParent(target.Transform);
        var stranger = new GameObject("s") { Layer = 7 };
        using var log = Log.Capture();
        jvt.Jvt(new List<GameObject> { target }, true);
        // The first call lifted the objects to layer 11. Had the second recorded that, the restore
        // would give 11 instead of 4; it logs a warning and keeps the first record.
        jvt.Jvt(new List<GameObject> { target }, true);
        Assert.Equal(11, target.Transform.GetChild(0).GameObject.Layer);
        Assert.Single(log.Warnings);
        jvt.Jvt(new List<GameObject> { target, stranger }, false);
        Assert.Equal(4, target.Layer);
        // The child was given no layer of its own here, yet it ends on 4, the recorded layer of
        // its target.
        Assert.Equal(4, target.Transform.GetChild(0).GameObject.Layer);
        // An object with no record goes to layer 0, not back to its 7.
        Assert.Equal(0, stranger.Layer);
    }
}
