/*
 * Supplies the skeleton that the pose tests measure against, as a JSON document plus an atlas made
 * in memory. Data parses the document with a new atlas on each call, and the sprite names given in
 * Atlas are the ones the skins in the JSON refer to. Tests have the positions, key times and
 * values worked into their expectations, so a change to a number here means reworking those sums.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Skeletons;

/// <summary>
/// A small skeleton for the tests: a root with a body, an arm at (2, 0) turned 90° and a hand at the end
/// of the arm, over a 64×64 atlas of four 16×16 sprites.
/// </summary>
internal static class StickFigure
{
    /// <summary>
    /// Swing and eases give no duration and end at their last key; hold and raise have keys at 0
    /// only, so they state theirs. An attachment without a sprite entry uses its own name as the
    /// sprite, which is how gold can put another sprite under the name arm. The second step event
    /// in swing gives its own number and text in place of the defaults 1 and L. The mix blends only
    /// from hold to raise, over half a second; other changes of clip get the default of 0.
    /// </summary>
    public const string Json = """
        {
          "format": 1,
          "name": "stick",
          "atlas": "Stick",
          "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root", "position": [2, 0], "rotation": 90, "length": 1 },
            { "name": "hand", "parent": "arm", "position": [1, 0] }
          ],
          "slots": [
            { "name": "body", "bone": "root", "attachment": "body" },
            { "name": "arm", "bone": "arm", "attachment": "arm", "color": [1, 0.5, 0.5] },
            { "name": "hand", "bone": "hand", "attachment": "hand" }
          ],
          "skins": [
            { "name": "default", "attachments": [
              { "slot": "body", "name": "body", "size": [2, 2] },
              { "slot": "arm", "name": "arm", "size": [1, 0.5], "position": [0.5, 0] },
              { "slot": "hand", "name": "hand", "type": "mesh", "vertices": [[0, 0], [1, 0], [0, 1]], "uvs": [[0, 0], [1, 0], [0, 1]], "triangles": [0, 1, 2] }
            ] },
            { "name": "gold", "attachments": [
              { "slot": "arm", "name": "arm", "sprite": "gold-arm", "size": [1, 0.5], "position": [0.5, 0] }
            ] }
          ],
          "events": [
            { "name": "step", "number": 1, "text": "L" },
            { "name": "begin" }
          ],
          "animations": [
            { "name": "swing", "channels": [
                { "bone": "arm", "property": "rotation", "keys": [{ "t": 0, "v": 0 }, { "t": 1, "v": 90 }] }
              ],
              "events": [{ "t": 0.25, "event": "step" }, { "t": 0.75, "event": "step", "number": 2, "text": "R" }] },
            { "name": "hold", "duration": 1, "channels": [{ "bone": "arm", "property": "rotation", "keys": [{ "t": 0, "v": 0 }] }] },
            { "name": "raise", "duration": 1, "channels": [
                { "bone": "arm", "property": "rotation", "keys": [{ "t": 0, "v": 60 }] },
                { "bone": "hand", "property": "scale", "keys": [{ "t": 0, "v": [3, 3] }] }
              ],
              "events": [{ "t": 0, "event": "begin" }] },
            { "name": "eases", "channels": [
                { "bone": "arm", "property": "rotation", "keys": [{ "t": 0, "v": 0, "ease": "stepped" }, { "t": 1, "v": 100, "ease": [0, 1, 0, 1] }, { "t": 2, "v": 200 }] },
                { "bone": "hand", "property": "position", "keys": [{ "t": 0, "v": [0, 0], "ease": [0.25, 0, 0.75, 1] }, { "t": 2, "v": [4, 8] }] }
              ] },
            { "name": "blink", "duration": 1, "channels": [
                { "slot": "body", "property": "attachment", "keys": [{ "t": 0, "v": "body" }, { "t": 0.5, "v": null }] },
                { "slot": "arm", "property": "color", "keys": [{ "t": 0, "v": [1, 1, 1, 1] }, { "t": 1, "v": [0, 0, 0, 0] }] },
                { "property": "drawOrder", "keys": [{ "t": 0.5, "v": ["hand", "arm", "body"] }, { "t": 0.75, "v": null }] }
              ] }
          ],
          "mix": { "default": 0, "pairs": [{ "from": "hold", "to": "raise", "duration": 0.5 }] }
        }
        """;

    public static SpriteAtlas Atlas()
    {
        var texture = new Texture(64, 64) { Name = "stick" };
        // The order decides the place in the texture: sprite i starts at x = 16 × i, so gold-arm
        // covers 48 to 64 and the row is full. A fifth name would lie outside the 64 pixel width.
        var names = new[] { "body", "arm", "hand", "gold-arm" };
        return new SpriteAtlas("Stick", names.Select((n, i) =>
        {
            var sprite = Sprite.Create(texture, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f));
            // The name is set after creation and is what attachments are matched by, so it must
            // equal the sprite name in the JSON.
            sprite.Name = n;
            return sprite;
        }));
    }

    /// <summary>
    /// The atlas must carry the name that the document's atlas field gives, Stick.
    /// </summary>
    public static SkeletonData Data() => SkeletonJson.Read(Json, "stick.skeleton", Atlas());
}
