/*
 * Turns skeleton JSON into a SkeletonData in one pass over a parsed document. Read parses the
 * bytes and hands the root to a Parser made for that one call, whose Skeleton method runs the
 * sections in dependency order: bones, slots, skins, events, animations, mixes. Bones and slots
 * are gathered first because the SkeletonData constructor needs them; later sections look names up
 * in the shared _data and add to it. SkeletonJsonReader does the typed reads, and a path string
 * such as "$.bones[2].parent" travels down with each element so that a failure can say where it
 * happened. The first problem throws, so a caller gets a complete skeleton or none.
 */
using System.Numerics;
using System.Text.Json;
using static Moonhost.Engine.SkeletonJsonReader;

namespace Moonhost.Engine;

/// <summary>
/// Reads the skeleton JSON format (docs/skeleton-format.md) into <see cref="SkeletonData"/>. Every problem
/// is a <see cref="SkeletonDataException"/> naming the file and the JSON path of the entry at fault; names
/// refer only to what is declared earlier in the file (parents before children, bones before slots, slots
/// before skins, events before animations).
/// </summary>
public static class SkeletonJson
{
    /// <summary>The value of "format" this reader understands.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Reads a skeleton. Sprites come from <paramref name="atlas"/> when one is given (a missing sprite is an
    /// error); otherwise they are bound late to the atlas whose tag the file's "atlas" names.
    /// </summary>
    /// <exception cref="SkeletonDataException">The file is not valid JSON or not a valid skeleton.</exception>
    public static SkeletonData Read(ReadOnlySpan<byte> json, string file, SpriteAtlas? atlas = null)
    {
        JsonDocument doc;
        try
        {
            // JsonDocument keeps reading from the memory it is given and cannot hold a span, so
            // the bytes are copied to an array first. Comments and trailing commas are accepted,
            // which strict JSON would refuse.
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // No element exists yet when parsing fails, so the path is the root; the position in
            // the text is in the inner message.
            throw new SkeletonDataException(file, "$", $"is not valid JSON: {e.Message}", e);
        }
        // Elements cannot be read once the document is disposed, so the parser must turn
        // everything into plain values before it returns. Keep queries over elements from escaping
        // unevaluated.
        using (doc)
            return new Parser(new SkeletonJsonReader(file), atlas).Skeleton(doc.RootElement);
    }

    public static SkeletonData Read(string json, string file, SpriteAtlas? atlas = null) =>
        Read(System.Text.Encoding.UTF8.GetBytes(json), file, atlas);

    /// <summary>
    /// Holds the state of a single read. Use a new instance for each file, because _data and
    /// _atlasTag belong to the file being read.
    /// </summary>
    sealed class Parser(SkeletonJsonReader r, SpriteAtlas? atlas)
    {
        /// <summary>
        /// May be null only when an atlas was passed in; Skeleton enforces this before any sprite
        /// is looked up.
        /// </summary>
        string? _atlasTag;
        /// <summary>
        /// Null until Skeleton has read the bones and slots, which is why Bones and Slots work on
        /// lists passed to them while the later sections use this field.
        /// </summary>
        SkeletonData _data = null!;

        /// <summary>
        /// The order of the steps matters: each section resolves names against what the earlier
        /// ones stored, so moving one up makes valid files fail.
        /// </summary>
        public SkeletonData Skeleton(JsonElement root)
        {
            const string at = "$";
            r.Object(root, at);
            // The kind is tested before TryGetInt32 because that call throws on an element that is
            // not a number. A fractional value such as 1.5 passes the kind test but fails
            // TryGetInt32.
            if (!r.Has(root, "format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version))
                throw r.Fail(Member(at, "format"), $"must be the format number {FormatVersion}.");
            if (version != FormatVersion)
                throw r.Fail(Member(at, "format"), $"is {version}, but this build reads format {FormatVersion} only.");
            _atlasTag = r.OptionalString(root, "atlas", at);
            // The tag is needed only for late binding, so a file without one is still readable
            // when the caller supplies the atlas.
            if (_atlasTag == null && atlas == null)
                throw r.Fail(Member(at, "atlas"), "is missing; it must name the tag of the atlas the sprites come from.");

            var bones = Bones(root, at);
            var slots = Slots(root, at, bones);
            // Without a "name", the skeleton takes the file's name without folder and extension:
            // "chars/hero.json" gives "hero".
            _data = new SkeletonData(r.OptionalString(root, "name", at) ?? Path.GetFileNameWithoutExtension(r.File), bones, slots);
            Skins(root, at);
            // The attachment a slot shows in the setup pose can be checked only now, since skins
            // are read after the slots that name them. Slot i in the list is also entry i in the
            // file, so the index rebuilds the path for the error.
            for (int i = 0; i < slots.Count; i++)
                if (slots[i].AttachmentName is { } shown)
                    CheckAttachment(slots[i], shown, Member(Item(Member(at, "slots"), i), "attachment"));
            Events(root, at);
            Animations(root, at);
            Mixes(root, at);
            return _data;
        }

        /// <summary>
        /// Builds the bones in file order, giving each its list position as index. That meets the
        /// SkeletonData constructor's rule that indices match positions and that parents come
        /// before children.
        /// </summary>
        List<BoneData> Bones(JsonElement root, string at)
        {
            var bones = new List<BoneData>();
            foreach (var (item, path) in r.List(root, "bones", at, required: true))
            {
                r.Object(item, path);
                string name = r.String(item, "name", path);
                // Later lookups by name take the first match, so a second bone with the same name
                // could never be reached.
                if (bones.Any(b => b.Name == name))
                    throw r.Fail(Member(path, "name"), $"repeats the bone name '{name}'.");
                // Only the bones read so far are searched, which rules out a bone being its own
                // parent or part of a cycle. A bone with no "parent" keeps null and is a root;
                // several roots are allowed.
                BoneData? parent = null;
                if (r.OptionalString(item, "parent", path) is { } parentName)
                    parent = bones.Find(b => b.Name == parentName)
                        ?? throw r.Fail(Member(path, "parent"), $"names the bone '{parentName}', which is not declared before it.");
                var position = r.Pair(item, "position", path, Vector2.Zero);
                var scale = r.Pair(item, "scale", path, Vector2.One);
                var shear = r.Pair(item, "shear", path, Vector2.Zero);
                bones.Add(new BoneData(bones.Count, name, parent)
                {
                    X = position.X, Y = position.Y,
                    Rotation = r.Number(item, "rotation", path, 0f),
                    ScaleX = scale.X, ScaleY = scale.Y,
                    ShearX = shear.X, ShearY = shear.Y,
                    Length = r.Number(item, "length", path, 0f),
                });
            }
            if (bones.Count == 0)
                throw r.Fail(Member(at, "bones"), "is empty; a skeleton needs at least one bone.");
            return bones;
        }

        /// <summary>
        /// The list may be missing or empty, unlike the bones. File order sets the slot index,
        /// which skins, timelines and draw orders use to refer to a slot.
        /// </summary>
        List<SlotData> Slots(JsonElement root, string at, List<BoneData> bones)
        {
            var slots = new List<SlotData>();
            foreach (var (item, path) in r.List(root, "slots", at))
            {
                r.Object(item, path);
                string name = r.String(item, "name", path);
                if (slots.Any(s => s.Name == name))
                    throw r.Fail(Member(path, "name"), $"repeats the slot name '{name}'.");
                string boneName = r.String(item, "bone", path);
                var bone = bones.Find(b => b.Name == boneName)
                    ?? throw r.Fail(Member(path, "bone"), $"names the bone '{boneName}', which the skeleton does not have.");
                // The count before adding is the new slot's index, as the SkeletonData constructor
                // demands. The attachment name is stored unchecked here and verified by Skeleton
                // once the skins are in.
                slots.Add(new SlotData(slots.Count, name, bone)
                {
                    Color = r.Has(item, "color", out var c) ? r.ColorValue(c, Member(path, "color")) : Color.White,
                    AttachmentName = r.OptionalString(item, "attachment", path),
                });
            }
            return slots;
        }

        /// <summary>
        /// Fills each skin completely before adding it to _data, so a repeated skin name is tested
        /// against the earlier skins only.
        /// </summary>
        void Skins(JsonElement root, string at)
        {
            foreach (var (item, path) in r.List(root, "skins", at))
            {
                r.Object(item, path);
                string name = r.String(item, "name", path);
                if (_data.FindSkin(name) != null)
                    throw r.Fail(Member(path, "name"), $"repeats the skin name '{name}'.");
                var skin = new Skin(name);
                foreach (var (entry, entryPath) in r.List(item, "attachments", path))
                {
                    r.Object(entry, entryPath);
                    var slot = SlotNamed(entry, entryPath);
                    var attachment = Attachment(entry, entryPath);
                    // A name must be unique per slot within one skin. The same name for another
                    // slot, or for the same slot in another skin, is accepted.
                    if (skin.Get(slot.Index, attachment.Name) != null)
                        throw r.Fail(Member(entryPath, "name"), $"repeats the attachment '{attachment.Name}' of slot '{slot.Name}' in skin '{name}'.");
                    skin.Add(slot.Index, attachment);
                }
                _data.Skins.Add(skin);
            }
        }

        /// <summary>
        /// Reads what both kinds share (name, sprite, color) and leaves the shape to Region or
        /// MeshOf. An entry without a "type" is a region.
        /// </summary>
        Attachment Attachment(JsonElement entry, string path)
        {
            string name = r.String(entry, "name", path);
            string type = r.OptionalString(entry, "type", path) ?? "region";
            // The sprite defaults to the attachment's own name. The path follows the same choice,
            // so a missing sprite is reported at "sprite" if the entry has that key and at "name"
            // otherwise.
            var sprite = SpriteNamed(r.OptionalString(entry, "sprite", path) ?? name, Member(path, entry.TryGetProperty("sprite", out _) ? "sprite" : "name"));
            Attachment result = type switch
            {
                "region" => Region(entry, path, name, sprite),
                "mesh" => MeshOf(entry, path, name, sprite),
                _ => throw r.Fail(Member(path, "type"), $"is \"{type}\"; an attachment is a \"region\" or a \"mesh\"."),
            };
            if (r.Has(entry, "color", out var c))
                result.Color = r.ColorValue(c, Member(path, "color"));
            return result;
        }

        RegionAttachment Region(JsonElement entry, string path, string name, Sprite sprite)
        {
            if (!r.Has(entry, "size", out var sizeJson))
                throw r.Fail(Member(path, "size"), "is missing; a region needs its [width, height] in skeleton units.");
            var size = r.PairValue(sizeJson, Member(path, "size"));
            // Either side at zero or below is refused, so [0, 2] fails as well as [-1, 2].
            // Mirroring can be asked for through "scale", which has no such check.
            if (size.X <= 0 || size.Y <= 0)
                throw r.Fail(Member(path, "size"), $"is [{size.X}, {size.Y}]; both must be greater than 0.");
            var position = r.Pair(entry, "position", path, Vector2.Zero);
            var scale = r.Pair(entry, "scale", path, Vector2.One);
            return new RegionAttachment(name, sprite, position.X, position.Y, r.Number(entry, "rotation", path, 0f), scale.X, scale.Y, size.X, size.Y);
        }

        /// <summary>
        /// Checks that the three arrays agree before building the mesh: one uv per vertex, indices
        /// within the vertices, and whole triangles.
        /// </summary>
        MeshAttachment MeshOf(JsonElement entry, string path, string name, Sprite sprite)
        {
            // ToArray runs the query now, so a bad pair is reported here and the vertex count is
            // known for the checks below.
            var vertices = r.List(entry, "vertices", path, required: true).Select(v => r.PairValue(v.Value, v.Path)).ToArray();
            var uvs = r.List(entry, "uvs", path, required: true).Select(v => r.PairValue(v.Value, v.Path)).ToArray();
            if (uvs.Length != vertices.Length)
                throw r.Fail(Member(path, "uvs"), $"has {uvs.Length} entries for {vertices.Length} vertices; give one [u, v] per vertex.");
            var triangles = new List<int>();
            foreach (var (value, at) in r.List(entry, "triangles", path, required: true))
            {
                // With 4 vertices the indices 0 to 3 pass and 4 fails. With no vertices every
                // index fails, and an empty triangle list is refused below, so an empty mesh
                // cannot get through.
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int index) || index < 0 || index >= vertices.Length)
                    throw r.Fail(at, $"must be a vertex index from 0 to {vertices.Length - 1}, not {Describe(value)}.");
                triangles.Add(index);
            }
            // Six indices make two triangles; five would leave one incomplete. Zero is tested on
            // its own because 0 % 3 is also 0.
            if (triangles.Count == 0 || triangles.Count % 3 != 0)
                throw r.Fail(Member(path, "triangles"), $"has {triangles.Count} indices; a mesh needs three per triangle and at least one triangle.");
            return new MeshAttachment(name, sprite, vertices, uvs, [.. triangles]);
        }

        /// <summary>
        /// With an atlas, a sprite it lacks is an error at once. Without one, only the tag and name
        /// are recorded, so a misspelled sprite name is not noticed during the read. The tag cannot
        /// be null there, because Skeleton has already refused that case.
        /// </summary>
        Sprite SpriteNamed(string spriteName, string path)
        {
            if (atlas == null)
                return Sprite.LateBound(_atlasTag!, spriteName);
            return atlas.GetSprite(spriteName) ?? throw r.Fail(path, $"names the sprite '{spriteName}', which the atlas '{atlas.Tag}' does not have.");
        }

        /// <summary>
        /// Number and text are the defaults that EventKeys uses for keys that do not give their
        /// own, so this must run before Animations.
        /// </summary>
        void Events(JsonElement root, string at)
        {
            foreach (var (item, path) in r.List(root, "events", at))
            {
                r.Object(item, path);
                string name = r.String(item, "name", path);
                if (_data.EventDefinitions.Any(e => e.Name == name))
                    throw r.Fail(Member(path, "name"), $"repeats the event name '{name}'.");
                _data.EventDefinitions.Add(new SkeletonEventData(name)
                {
                    Number = r.Number(item, "number", path, 0f),
                    Text = r.Has(item, "text", out var text) ? TextValue(text, Member(path, "text")) : "",
                });
            }
        }

        /// <summary>
        /// Runs last because both names of a pair must belong to animations already added. Without
        /// a "mix" object, DefaultMix keeps its initial value.
        /// </summary>
        void Mixes(JsonElement root, string at)
        {
            if (!r.Has(root, "mix", out var mix))
                return;
            string path = Member(at, "mix");
            r.Object(mix, path);
            _data.DefaultMix = NonNegative(mix, "default", path, 0f);
            foreach (var (pair, pairPath) in r.List(mix, "pairs", path))
            {
                r.Object(pair, pairPath);
                // A pair has a direction: a duration from "walk" to "run" says nothing about "run"
                // to "walk". The duration is required, hence the null fallback. If a pair is
                // listed twice, the later entry replaces the earlier one.
                _data.SetMix(AnimationNamed(pair, "from", pairPath), AnimationNamed(pair, "to", pairPath), NonNegative(pair, "duration", pairPath, null));
            }
        }

        /// <summary>
        /// Builds one clip per entry from its channel timelines, followed by a single event
        /// timeline if the entry has events.
        /// </summary>
        void Animations(JsonElement root, string at)
        {
            foreach (var (item, path) in r.List(root, "animations", at))
            {
                r.Object(item, path);
                string name = r.String(item, "name", path);
                // AddAnimation replaces a clip of the same name without complaint, so the repeat
                // has to be caught here.
                if (_data.FindAnimation(name) != null)
                    throw r.Fail(Member(path, "name"), $"repeats the animation name '{name}'.");
                var timelines = new List<SkeletonTimeline>();
                // Holds the target texts that Channel returns, such as "the rotation of bone
                // 'arm'". They serve both as the key for spotting repeats and as wording for the
                // error, so each must stay unique to its property and target.
                var seen = new HashSet<string>();
                foreach (var (channel, channelPath) in r.List(item, "channels", path))
                {
                    r.Object(channel, channelPath);
                    var (timeline, target) = Channel(channel, channelPath);
                    if (!seen.Add(target))
                        throw r.Fail(channelPath, $"animates {target} a second time in animation '{name}'.");
                    timelines.Add(timeline);
                }
                if (r.Has(item, "events", out _))
                    timelines.Add(EventKeys(item, path));
                // Null means the file gives no duration, which the clip must be able to tell apart
                // from an explicit 0.
                float? duration = r.Has(item, "duration", out _) ? NonNegative(item, "duration", path, null) : null;
                _data.AddAnimation(new SkeletonClip(name, timelines, duration));
            }
        }

        (SkeletonTimeline Timeline, string Target) Channel(JsonElement channel, string path)
        {
            // The target decides which properties are valid: a bone, a slot, or neither, in which
            // case only "drawOrder" is left.
            string property = r.String(channel, "property", path);
            bool hasBone = r.Has(channel, "bone", out _), hasSlot = r.Has(channel, "slot", out _);
            if (hasBone && hasSlot)
                throw r.Fail(path, "names both a bone and a slot; a channel animates one of them.");
            if (hasBone)
            {
                string boneName = r.String(channel, "bone", path);
                var bone = _data.FindBone(boneName) ?? throw r.Fail(Member(path, "bone"), $"names the bone '{boneName}', which the skeleton does not have.");
                BoneProperty kind = property switch
                {
                    "rotation" => BoneProperty.Rotation,
                    "position" => BoneProperty.Position,
                    "scale" => BoneProperty.Scale,
                    "shear" => BoneProperty.Shear,
                    _ => throw r.Fail(Member(path, "property"), $"is \"{property}\"; a bone channel animates \"rotation\", \"position\", \"scale\" or \"shear\"."),
                };
                // The number of floats per key: an angle is one, the other properties are x and y
                // pairs. CurveKeys lays out the values by this stride.
                int stride = kind == BoneProperty.Rotation ? 1 : 2;
                var (times, values, eases) = CurveKeys(channel, path, stride);
                return (new BoneTimeline(bone.Index, kind, times, values, eases), $"the {property} of bone '{boneName}'");
            }
            if (hasSlot)
            {
                var slot = SlotNamed(channel, path);
                switch (property)
                {
                    case "color":
                    {
                        // Four floats per key: red, green, blue and alpha.
                        var (times, values, eases) = CurveKeys(channel, path, 4);
                        return (new SlotColorTimeline(slot.Index, times, values, eases), $"the color of slot '{slot.Name}'");
                    }
                    case "attachment":
                    {
                        var keys = Keys(channel, path);
                        // A null value becomes a null name without a lookup; any other must be an
                        // attachment that some skin has for this slot. The path adds "v" so that
                        // the error points at the value and not the key.
                        var names = keys.Select(k => k.Value.ValueKind == JsonValueKind.Null ? null
                            : CheckAttachment(slot, r.StringValue(k.Value, Member(k.Path, "v")), Member(k.Path, "v"))).ToArray();
                        return (new SlotAttachmentTimeline(slot.Index, Times(keys), names), $"the attachment of slot '{slot.Name}'");
                    }
                    default:
                        throw r.Fail(Member(path, "property"), $"is \"{property}\"; a slot channel animates \"color\" or \"attachment\".");
                }
            }
            // Reached only when the channel names neither a bone nor a slot.
            if (property != "drawOrder")
                throw r.Fail(path, $"animates \"{property}\" of nothing; name a \"bone\" or a \"slot\", or animate \"drawOrder\".");
            var orderKeys = Keys(channel, path);
            var orders = orderKeys.Select(k => DrawOrder(k.Value, Member(k.Path, "v"))).ToArray();
            return (new DrawOrderTimeline(Times(orderKeys), orders), "the draw order");
        }

        /// <summary>
        /// Turns a list of slot names into slot indices. With slots body 0, arm 1 and head 2, the
        /// list ["head", "body", "arm"] gives [2, 0, 1]. Null stands for the setup order.
        /// </summary>
        int[]? DrawOrder(JsonElement value, string path)
        {
            if (value.ValueKind == JsonValueKind.Null)
                return null;
            var slots = _data.Slots;
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != slots.Count)
                throw r.Fail(path, $"must list all {slots.Count} slots, back to front (or be null for the setup order), not {Describe(value)}.");
            var order = new int[slots.Count];
            // The length already equals the slot count, so refusing repeats is enough to prove
            // that each slot appears exactly once; no separate search for missing slots is needed.
            var used = new bool[slots.Count];
            int i = 0;
            foreach (var item in value.EnumerateArray())
            {
                string slotName = r.StringValue(item, Item(path, i));
                var slot = _data.FindSlot(slotName) ?? throw r.Fail(Item(path, i), $"names the slot '{slotName}', which the skeleton does not have.");
                if (used[slot.Index])
                    throw r.Fail(Item(path, i), $"lists the slot '{slotName}' a second time.");
                used[slot.Index] = true;
                order[i++] = slot.Index;
            }
            return order;
        }

        /// <summary>
        /// Event keys carry no "v", so they are read here and not through Keys, but under the same
        /// time rule. Several events may share one time, and an empty list gives a timeline without
        /// keys.
        /// </summary>
        EventTimeline EventKeys(JsonElement animation, string path)
        {
            var keys = new List<(float Time, SkeletonEvent Event)>();
            float last = 0f;
            foreach (var (key, keyPath) in r.List(animation, "events", path))
            {
                r.Object(key, keyPath);
                float t = KeyTime(key, keyPath, last);
                last = t;
                string name = r.String(key, "event", keyPath);
                var data = _data.EventDefinitions.Find(e => e.Name == name)
                    ?? throw r.Fail(Member(keyPath, "event"), $"names the event '{name}', which is not declared in \"events\".");
                // A key's own number and text win over the event's declared defaults, each
                // independently of the other.
                float number = r.Number(key, "number", keyPath, data.Number);
                string text = r.Has(key, "text", out var textJson) ? TextValue(textJson, Member(keyPath, "text")) : data.Text;
                keys.Add((t, new SkeletonEvent(data, t, number, text)));
            }
            return new EventTimeline([.. keys.Select(k => k.Time)], [.. keys.Select(k => k.Event)]);
        }

        (float[] Times, float[] Values, KeyEase[] Eases) CurveKeys(JsonElement channel, string path, int stride)
        {
            // Packs the keys into parallel arrays: one time and one ease per key, and stride
            // values per key in a single flat array. Three position keys give 6 values, with key 2
            // at positions 4 and 5.
            var keys = Keys(channel, path);
            var values = new float[keys.Count * stride];
            var eases = new KeyEase[keys.Count];
            for (int i = 0; i < keys.Count; i++)
            {
                var (key, value, keyPath) = keys[i];
                string valuePath = Member(keyPath, "v");
                if (stride == 1)
                    values[i] = r.NumberValue(value, valuePath);
                else if (stride == 2)
                {
                    var v = r.PairValue(value, valuePath);
                    values[2 * i] = v.X;
                    values[2 * i + 1] = v.Y;
                }
                else
                {
                    var c = r.ColorValue(value, valuePath);
                    (values[4 * i], values[4 * i + 1], values[4 * i + 2], values[4 * i + 3]) = (c.R, c.G, c.B, c.A);
                }
                eases[i] = Ease(key, keyPath);
            }
            return (Times(keys), values, eases);
        }

        /// <summary>The keys of a channel: each an object with a time "t" (not before the key before it) and a value "v".</summary>
        List<(JsonElement Key, JsonElement Value, string Path)> Keys(JsonElement channel, string path)
        {
            var keys = new List<(JsonElement, JsonElement, string)>();
            float last = 0f;
            foreach (var (key, keyPath) in r.List(channel, "keys", path, required: true))
            {
                r.Object(key, keyPath);
                last = KeyTime(key, keyPath, last);
                // TryGetProperty lets an explicit null through, which attachment and draw order
                // keys use as a value; only an absent "v" fails here. Other channels leave the
                // kind of value to their own readers.
                if (!key.TryGetProperty("v", out var value))
                    throw r.Fail(Member(keyPath, "v"), "is missing; every key needs its value.");
                keys.Add((key, value, keyPath));
            }
            if (keys.Count == 0)
                throw r.Fail(Member(path, "keys"), "is empty; a channel needs at least one key.");
            return keys;
        }

        /// <summary>
        /// Reads "t" again without any checks, so pass only lists that came from Keys, where
        /// KeyTime has already verified each time.
        /// </summary>
        float[] Times(List<(JsonElement Key, JsonElement Value, string Path)> keys) =>
            [.. keys.Select(k => k.Key.GetProperty("t").GetSingle())];

        /// <summary>
        /// Equal times pass and earlier ones fail: after a key at 0.5, another at 0.5 is accepted
        /// but 0.4 is not. Callers start with 0 as the previous time, which also rules out a
        /// negative first key.
        /// </summary>
        float KeyTime(JsonElement key, string path, float previous)
        {
            float t = r.RequiredNumber(key, "t", path);
            if (t < previous)
                throw r.Fail(Member(path, "t"), $"is {t}, before the key ahead of it at {previous}; keys must be in time order from 0.");
            return t;
        }

        /// <summary>
        /// A key without an "ease" is linear; otherwise the value is one of two names or four
        /// Bezier numbers.
        /// </summary>
        KeyEase Ease(JsonElement key, string path)
        {
            if (!r.Has(key, "ease", out var ease))
                return KeyEase.Linear;
            string at = Member(path, "ease");
            if (ease.ValueKind == JsonValueKind.String)
                return ease.GetString() switch
                {
                    "linear" => KeyEase.Linear,
                    "stepped" => KeyEase.Stepped,
                    var other => throw r.Fail(at, $"is \"{other}\"; an ease is \"linear\", \"stepped\" or [x1, y1, x2, y2]."),
                };
            var p = r.Numbers(ease, at, 4, 4);
            // Only the x values, at positions 0 and 2, are limited, since x within 0..1 keeps the
            // curve's time from turning back. The y values may overshoot: [0.3, -0.5, 0.7, 1.5]
            // passes, while [1.2, 0, 0.7, 1] fails.
            if (p[0] < 0 || p[0] > 1 || p[2] < 0 || p[2] > 1)
                throw r.Fail(at, "has a control point x outside 0..1; time along a key must not run backwards.");
            return KeyEase.Bezier(p[0], p[1], p[2], p[3]);
        }

        /// <summary>An attachment a slot is to show must exist in some skin for that slot.</summary>
        string CheckAttachment(SlotData slot, string name, string path) =>
            _data.Skins.Any(skin => skin.Get(slot.Index, name) != null) ? name
                : throw r.Fail(path, $"names the attachment '{name}', which no skin has for the slot '{slot.Name}'.");

        /// <summary>
        /// Returns the name itself once it is known to exist, so the check can stand directly in an
        /// argument list.
        /// </summary>
        string AnimationNamed(JsonElement obj, string key, string path)
        {
            string name = r.String(obj, key, path);
            return _data.FindAnimation(name) != null ? name
                : throw r.Fail(Member(path, key), $"names the animation '{name}', which the skeleton does not have.");
        }

        /// <summary>
        /// Searches _data, so it can be used only after the slots are stored; skins and slot
        /// channels both resolve their "slot" through it.
        /// </summary>
        SlotData SlotNamed(JsonElement obj, string path)
        {
            string name = r.String(obj, "slot", path);
            return _data.FindSlot(name) ?? throw r.Fail(Member(path, "slot"), $"names the slot '{name}', which the skeleton does not have.");
        }

        /// <summary>
        /// A null fallback makes the entry required; otherwise the fallback stands in when the key
        /// is absent. Zero is accepted.
        /// </summary>
        float NonNegative(JsonElement obj, string key, string path, float? fallback)
        {
            float value = fallback is { } f ? r.Number(obj, key, path, f) : r.RequiredNumber(obj, key, path);
            return value >= 0 ? value : throw r.Fail(Member(path, key), $"is {value}; it must not be negative.");
        }

        /// <summary>
        /// An empty text is allowed; a number, null or any other kind is refused instead of being
        /// converted.
        /// </summary>
        string TextValue(JsonElement value, string path) =>
            value.ValueKind == JsonValueKind.String ? value.GetString()! : throw r.Fail(path, $"must be a text, not {Describe(value)}.");
    }
}
