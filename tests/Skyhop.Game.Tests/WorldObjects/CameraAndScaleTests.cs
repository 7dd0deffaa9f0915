/*
 * Builds small worlds by hand, with no game session, and steps them 1/60 s at a time to check two
 * components: Scale, which fits a backdrop to the camera's view, and PlayerCamera, which moves the
 * camera after its target.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.WorldObjects;

public class CameraAndScaleTests
{
    [Fact]
    public void A_background_is_stretched_to_the_view_width_and_keeps_its_height()
    {
        var world = new World();
        world.Screen.SetSize(1080, 1920);
        var camera = world.CreateEntity("Main Camera");
        camera.Tag = "MainCamera";
        camera.Add(new Camera { OrthographicSize = 5f });
        var backdrop = world.CreateEntity("Backdrop");
        backdrop.LocalScale = new Vector3(7f, 3f, 1f);
        backdrop.Add(new SpriteRenderer { Sprite = new Sprite(new Image("wide", 250, 80), 100f) });
        backdrop.Add(new Scale());
        world.RunFrame(1f / 60f);
        // The view is 2 x 5 = 10 units high and 10 x 1080 / 1920 = 5.625 wide. The picture is 250
        // / 100 = 2.5 units wide, so X becomes 5.625 / 2.5 = 2.25, while Y goes from 3 to 1.
        Assert.Equal(2.25f, backdrop.LocalScale.X, 4);
        Assert.Equal(1f, backdrop.LocalScale.Y);
    }

    [Fact]
    public void The_camera_follows_up_never_down_nor_sideways()
    {
        var world = new World();
        var camera = world.CreateEntity("Main Camera");
        camera.Tag = "MainCamera";
        camera.Position = new Vector3(1f, 0f, -10f);
        camera.Add(new Camera());
        var target = world.CreateEntity("Target");
        camera.Add(new PlayerCamera { target = target });

        target.Position = new Vector3(2.5f, 4f, 0f);
        float last = camera.Position.Y;
        // Four seconds of gradual following, checked on each frame so that a brief slip back or
        // overshoot cannot hide.
        for (int i = 0; i < 240; i++)
        {
            world.RunFrame(1f / 60f);
            Assert.True(camera.Position.Y >= last);
            Assert.True(camera.Position.Y <= 4f + 1e-4f); // never past the target
            last = camera.Position.Y;
        }
        Assert.InRange(camera.Position.Y, 3.8f, 4f);
        Assert.InRange(camera.Position.X, 0f, 0.1f); // drifts to the middle, not to the target

        target.Position = new Vector3(0f, -20f, 0f);
        world.RunFrame(1f / 60f);
        Assert.Equal(last, camera.Position.Y);

        // With its target destroyed, the camera must stay put and the frame must still run.
        target.Destroy();
        world.RunFrame(1f / 60f);
        Assert.Equal(last, camera.Position.Y);
    }
}
