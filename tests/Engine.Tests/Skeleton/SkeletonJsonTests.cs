/*
 * Checks the reader that turns skeleton JSON into SkeletonData. Read unchanged, the stick figure's
 * text must give the expected bones, slots, animations and mixes; altered at one path by Replace,
 * it must be refused with an error naming the file and the path. Two tests leave out the atlas, so
 * the sprites ask for it by tag through the static SpriteAtlas.AtlasRequested event. That event
 * outlives a test, which is why each handler is removed in a finally block.
 */
using System.Text.Json.Nodes;
using Moonhost.Engine;

namespace Moonhost.Tests.Skeletons;

public class SkeletonJsonTests
{
    [Fact]
    public void The_fixture_reads_into_bones_slots_skins_events_animations_and_mixes()
    {
        var data = StickFigure.Data();

        Assert.Equal("stick", data.Name);
        Assert.Equal(["root", "arm", "hand"], data.Bones.Select(b => b.Name));
        // Same rather than Equal: a bone's parent has to be the very object in the list, not a
        // lookalike.
        Assert.Same(data.Bones[1], data.Bones[2].Parent);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), data.FindSlot("arm")!.Color);
        // Skins are keyed by slot index and attachment name, so 2 is the hand's slot. Its type
        // shows that "mesh" entries are told apart from regions.
        Assert.IsType<MeshAttachment>(data.DefaultSkin!.Get(2, "hand"));
        Assert.Equal(["swing", "hold", "raise", "eases", "blink"], data.Animations.Select(a => a.Name));
        Assert.Equal(1f, data.FindAnimation("swing")!.Duration);
        Assert.Equal(2f, data.FindAnimation("eases")!.Duration);
        Assert.Equal(0.5f, data.GetMix("hold", "raise"));
        Assert.Equal("L", data.EventDefinitions[0].Text);
    }

    [Fact]
    public void Without_an_atlas_the_sprites_bind_late_to_the_named_tag()
    {
        var atlas = StickFigure.Atlas();
        // Replies within the call, and with null for tags it does not know, so requests from other
        // data get no atlas from here.
        void Answer(string tag, Action<SpriteAtlas?> reply) => reply(tag == "Stick" ? atlas : null);
        SpriteAtlas.AtlasRequested += Answer;
        try
        {
            // Reads without an atlas argument, so the sprite below can get its texture only
            // through the request event.
            var data = SkeletonJson.Read(StickFigure.Json, "stick.skeleton");
            var sprite = data.DefaultSkin!.Get(1, "arm")!.Sprite;
            Assert.Same(atlas.GetSprite("arm")!.Texture, sprite.Texture);
        }
        finally
        {
            SpriteAtlas.AtlasRequested -= Answer;
        }
    }

    [Fact]
    public void Texture_coordinates_follow_a_late_atlas_once_it_arrives()
    {
        // A tag of its own keeps handlers that answer to "Stick" from supplying an atlas early, so
        // the first AtlasUvs call really finds none.
        string tag = "Stick" + Guid.NewGuid().ToString("N");
        var data = SkeletonJson.Read(StickFigure.Json.Replace("\"atlas\": \"Stick\"", $"\"atlas\": \"{tag}\""), "stick.skeleton");
        var arm = data.DefaultSkin!.Get(1, "arm")!;
        var uvs = new System.Numerics.Vector2[4];
        arm.AtlasUvs(uvs);
        Assert.Equal(new System.Numerics.Vector2(0, 1), uvs[0]);   // no atlas yet: the whole (white) texture

        var atlas = StickFigure.Atlas();
        void Answer(string requested, Action<SpriteAtlas?> reply) => reply(requested == tag ? atlas : null);
        SpriteAtlas.AtlasRequested += Answer;
        try
        {
            // Asks the same attachment again: coordinates worked out before the atlas came must
            // not have been kept.
            arm.AtlasUvs(uvs);
            // Left is 16 / 64 = 0.25 and right is 32 / 64 = 0.5; with V upwards the top is 0.25
            // and the bottom 0. Index 0 is the top-left corner and index 2 the one opposite.
            Assert.Equal(new System.Numerics.Vector2(0.25f, 0.25f), uvs[0]);   // the arm sprite, (16, 0, 16, 16) of 64 × 64
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), uvs[2]);
        }
        finally
        {
            SpriteAtlas.AtlasRequested -= Answer;
        }
    }

    // Each row breaks the fixture at one JSON path (null removes the entry) and names the message expected.
    [Theory]
    [InlineData("format", "2", "$.format", "this build reads format 1 only")]
    [InlineData("bones", "[]", "$.bones", "at least one bone")]
    [InlineData("bones[1].parent", "\"hand\"", "$.bones[1].parent", "'hand', which is not declared before it")]
    [InlineData("bones[2].name", "\"arm\"", "$.bones[2].name", "repeats the bone name 'arm'")]
    [InlineData("bones[1].rotation", "\"ninety\"", "$.bones[1].rotation", "must be a finite number, not the text \"ninety\"")]
    [InlineData("bones[1].position", "[1]", "$.bones[1].position", "list of 2 numbers")]
    [InlineData("slots[1].bone", "\"leg\"", "$.slots[1].bone", "the bone 'leg'")]
    [InlineData("slots[0].color", "[1, 1]", "$.slots[0].color", "list of 3 to 4 numbers")]
    [InlineData("slots[2].attachment", "\"claw\"", "$.slots[2].attachment", "the attachment 'claw', which no skin has for the slot 'hand'")]
    [InlineData("animations[4].channels[0].keys[0].v", "\"arm\"", "$.animations[4].channels[0].keys[0].v", "the attachment 'arm', which no skin has for the slot 'body'")]
    [InlineData("skins[0].attachments[0].slot", "\"tail\"", "$.skins[0].attachments[0].slot", "the slot 'tail'")]
    [InlineData("skins[0].attachments[0].size", null, "$.skins[0].attachments[0].size", "[width, height]")]
    [InlineData("skins[0].attachments[0].size", "[2, 0]", "$.skins[0].attachments[0].size", "greater than 0")]
    [InlineData("skins[0].attachments[0].type", "\"spline\"", "$.skins[0].attachments[0].type", "\"region\" or a \"mesh\"")]
    [InlineData("skins[1].attachments[0].sprite", "\"silver-arm\"", "$.skins[1].attachments[0].sprite", "the sprite 'silver-arm', which the atlas 'Stick' does not have")]
    [InlineData("skins[0].attachments[2].triangles", "[0, 1, 3]", "$.skins[0].attachments[2].triangles[2]", "vertex index from 0 to 2")]
    [InlineData("skins[0].attachments[2].uvs", "[[0, 0]]", "$.skins[0].attachments[2].uvs", "1 entries for 3 vertices")]
    [InlineData("animations[0].channels[0].bone", "\"leg\"", "$.animations[0].channels[0].bone", "the bone 'leg'")]
    [InlineData("animations[0].channels[0].property", "\"colour\"", "$.animations[0].channels[0].property", "\"rotation\", \"position\", \"scale\" or \"shear\"")]
    [InlineData("animations[0].channels[0].keys", "[]", "$.animations[0].channels[0].keys", "at least one key")]
    [InlineData("animations[0].channels[0].keys[1].t", "-1", "$.animations[0].channels[0].keys[1].t", "keys must be in time order")]
    [InlineData("animations[0].channels[0].keys[1].v", null, "$.animations[0].channels[0].keys[1].v", "every key needs its value")]
    [InlineData("animations[0].channels[0].keys[1].ease", "[2, 0, 0.5, 1]", "$.animations[0].channels[0].keys[1].ease", "control point x outside 0..1")]
    [InlineData("animations[0].channels[0].keys[1].ease", "\"bouncy\"", "$.animations[0].channels[0].keys[1].ease", "\"linear\", \"stepped\"")]
    [InlineData("animations[0].events[1].event", "\"jump\"", "$.animations[0].events[1].event", "the event 'jump', which is not declared")]
    [InlineData("animations[3].channels[1].keys[0].v", "[0, 0, 0]", "$.animations[3].channels[1].keys[0].v", "list of 2 numbers")]
    [InlineData("animations[4].channels[2].keys[0].v", "[\"hand\", \"hand\", \"body\"]", "$.animations[4].channels[2].keys[0].v[1]", "the slot 'hand' a second time")]
    [InlineData("animations[4].channels[2].keys[0].v", "[\"hand\"]", "$.animations[4].channels[2].keys[0].v", "must list all 3 slots")]
    [InlineData("animations[4].channels[2].property", "\"color\"", "$.animations[4].channels[2]", "animates \"color\" of nothing")]
    [InlineData("animations[4].channels[1].slot", "\"tail\"", "$.animations[4].channels[1].slot", "the slot 'tail'")]
    [InlineData("animations[1].channels[1]", "{ \"bone\": \"arm\", \"property\": \"rotation\", \"keys\": [{ \"t\": 0, \"v\": 1 }] }", "$.animations[1].channels[1]", "the rotation of bone 'arm' a second time")]
    [InlineData("animations[1].name", "\"swing\"", "$.animations[1].name", "repeats the animation name 'swing'")]
    [InlineData("animations[1].duration", "-1", "$.animations[1].duration", "must not be negative")]
    [InlineData("mix.pairs[0].to", "\"jump\"", "$.mix.pairs[0].to", "the animation 'jump'")]
    public void A_broken_file_is_refused_naming_the_file_and_the_path_of_the_bad_entry(string path, string? replacement, string expectedPath, string expected)
    {
        // Parsed anew for each row, so one row's edit cannot reach the next.
        var root = JsonNode.Parse(StickFigure.Json)!;
        Replace(root, path, replacement);

        // The atlas is passed in, which lets the reader refuse an unknown sprite name such as
        // 'silver-arm' at once instead of binding it later.
        var error = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(root.ToJsonString(), "broken.skeleton", StickFigure.Atlas()));

        // Can differ from the path that was edited. Triangles [0, 1, 3] over three vertices are
        // reported at triangles[2], the entry holding 3, and a "color" property without a slot is
        // reported at its channel.
        Assert.Equal(expectedPath, error.JsonPath);
        // Fixes the whole start of the message, so the reason must follow the file name and path
        // directly.
        Assert.StartsWith($"Skeleton file 'broken.skeleton': {expectedPath}: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("{ \"format\": 1, ", "$", "is not valid JSON")]
    [InlineData("[1, 2]", "$", "must be an object, not a list of 2")]
    [InlineData("{ \"atlas\": \"A\", \"bones\": [] }", "$.format", "must be the format number 1")]
    [InlineData("{ \"format\": 1, \"bones\": [{ \"name\": \"root\" }] }", "$.atlas", "is missing; it must name the tag of the atlas")]
    public void Files_that_are_not_skeleton_objects_are_refused_at_the_root(string json, string expectedPath, string expected)
    {
        // Text that does not parse must also arrive as a SkeletonDataException at "$", not as the
        // JSON parser's own exception. The format is checked before the bones: the row with an
        // empty bone list but no format is reported at $.format.
        var error = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "bad.skeleton"));
        Assert.Equal(expectedPath, error.JsonPath);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>Sets (or with null removes) the value at a path such as "bones[1].parent"; an index one past the end appends.</summary>
    static void Replace(JsonNode root, string path, string? replacement)
    {
        // Puts a dot before each bracket so that an index becomes a step of its own:
        // "bones[1].parent" splits into "bones", "[1]" and "parent".
        var parts = path.Replace("[", ".[").Split('.');
        JsonNode node = root;
        // Stops one step short, leaving node at the container of the last step, because a value is
        // replaced through its parent. The steps up to there must exist in the document.
        for (int i = 0; i < parts.Length - 1; i++)
            node = Step(node, parts[i])!;
        string last = parts[^1];
        // JsonNode.Parse returns null for the text "null", so that replacement removes a property
        // just as a null argument does.
        var value = replacement == null ? null : JsonNode.Parse(replacement);
        if (last.StartsWith('['))
        {
            var array = node.AsArray();
            int index = int.Parse(last[1..^1]);
            // Only the index equal to the count appends; a larger one throws from the indexer. In
            // a list a null value is stored as a JSON null and does not shorten it.
            if (index == array.Count)
                array.Add(value);
            else
                array[index] = value;
        }
        else if (value == null)
            node.AsObject().Remove(last);
        else
            node[last] = value;
    }

    /// <summary>
    /// Slicing with [1..^1] strips the brackets, so "[2]" gives index 2. A missing property comes
    /// back as null, whereas an index outside the list throws.
    /// </summary>
    static JsonNode? Step(JsonNode node, string part) =>
        part.StartsWith('[') ? node.AsArray()[int.Parse(part[1..^1])] : node[part];
}
