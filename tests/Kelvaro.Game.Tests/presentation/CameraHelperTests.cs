using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Tests.presentation;

public sealed class CameraHelperTests
{
    private static Kelvaro.Engine.Tests.Support.TestWorld World(string cameraPosition = "[0, 0, -10]") => GameWorld.Create(new Dictionary<string, string>
    {
        ["scenes/Empty.json"] = $$"""
            { "objects": [ { "name": "Main Camera", "tag": "MainCamera", "position": {{cameraPosition}},
                "components": [ { "type": "Camera", "OrthographicSize": 5 }, { "type": "CameraHelper" } ] } ] }
            """,
    });

    [Theory]
    [InlineData("[0, 0, -10]")]
    [InlineData("[3, -2, -10]")]
    public void A_screen_delta_gives_the_same_world_delta_wherever_the_camera_is(string start)
    {
        using var w = World(start);
        w.Step();
        var helper = CameraHelper.Instance!;
        float upp = 10f / 720f;
        Assert.Equal(new Vector3(0, 0, -10), helper.GetWorldDelta(Vector2.Zero));
        var before = helper.GetWorldDelta(new Vector2(72, -36));
        Assert.Equal(72 * upp, before.X, 4);
        Assert.Equal(-36 * upp, before.Y, 4);
        Camera.Main!.Transform.Position += new Vector3(5, 0, 0);
        var after = helper.GetWorldDelta(new Vector2(72, -36));
        Assert.Equal(before.X, after.X, 4);
        Assert.Equal(before.Y, after.Y, 4);
    }
}
