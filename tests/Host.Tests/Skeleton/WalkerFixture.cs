using Moonhost.Engine;

namespace Moonhost.Tests.Skeletons;

/// <summary>A one-legged skeleton character for host tests.</summary>
internal static class WalkerFixture
{
    // One bone that idles at 0° and walks from 0° to 80° over a second, stepping at 0.5 s.
    const string Walker = """
        {
          "format": 1, "name": "walker", "atlas": "Walker",
          "bones": [{ "name": "root" }, { "name": "leg", "parent": "root" }],
          "slots": [{ "name": "leg", "bone": "leg", "attachment": "leg" }],
          "skins": [{ "name": "default", "attachments": [{ "slot": "leg", "name": "leg", "size": [1, 2] }] }],
          "events": [{ "name": "step", "text": "left" }],
          "animations": [
            { "name": "idle", "duration": 1, "channels": [{ "bone": "leg", "property": "rotation", "keys": [{ "t": 0, "v": 0 }] }] },
            { "name": "walk", "channels": [{ "bone": "leg", "property": "rotation", "keys": [{ "t": 0, "v": 0 }, { "t": 1, "v": 80 }] }],
              "events": [{ "t": 0.5, "event": "step", "number": 3 }] }
          ]
        }
        """;

    /// <summary>A scene object with a <see cref="SkeletonAnimation"/> of the walker (no animation playing yet).</summary>
    public static SkeletonAnimation Create(string name)
    {
        var texture = new Texture(8, 8) { Name = "walker" };
        var leg = Sprite.Create(texture, new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f));
        leg.Name = "leg";
        var animated = new SceneObject(name).AddComponent<SkeletonAnimation>();
        animated.SkeletonData = SkeletonJson.Read(Walker, "walker.skeleton", new SpriteAtlas("Walker", [leg]));
        return animated;
    }
}
