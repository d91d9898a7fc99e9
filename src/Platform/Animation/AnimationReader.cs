using System.Text.Json;
using static Skitter.Platform.Text.JsonPaths;

namespace Skitter.Platform.Animation;

/// <summary>
/// Reads an animation file ("Animations/Player.json"). The reader is strict: an unknown key, a
/// value of the wrong kind, a name that refers to nothing or a missing frame image is an
/// <see cref="AnimationDataException"/> that names the file and the JSON path of the mistake.
///
/// <code>
/// {
///   "parameters": { "Horizontal": 0, "Vertical": -1, "Speed": 0, "Die": false },
///   "clips": [
///     { "name": "walk_down", "frames": ["Sprites/player_walk_down_0", "Sprites/player_walk_down_1"],
///       "fps": 10, "loop": true,
///       "events": [{ "frame": 1, "method": "a_LeftFootPrint" }] },
///     { "name": "walk_left", "frames": ["Sprites/player_walk_side_0"], "fps": 10, "flipX": true },
///     ...
///   ],
///   "states": [
///     { "clip": "die",       "when": [{ "param": "Die", "is": true }] },
///     { "clip": "walk_up",   "when": [{ "param": "Speed", "greater": 0.01 },
///                                     { "dominant": "Vertical", "over": "Horizontal" },
///                                     { "param": "Vertical", "greater": 0 }] },
///     { "clip": "walk_left", "when": [{ "param": "Speed", "greater": 0.01 }, { "param": "Horizontal", "less": 0 }] },
///     { "clip": "idle_up",   "when": [{ "playing": ["walk_up", "idle_up"] }] }
///   ],
///   "default": "idle_down"
/// }
/// </code>
///
/// parameters — name → default; a number makes a float parameter, true/false a boolean one.
/// clips — name (unique), frames (image resource paths, at least one), fps (above 0, at most 1000),
///   loop (default true: wrap to the first frame; false: hold the last), flipX (default false: mirror
///   the frames, so side frames drawn facing right also serve for left), events (optional).
/// events — frame (index from 0) and method: an "a_" method taking nothing, called on every component
///   of the animated entity that has it, each time the clip enters that frame (frame 0 included,
///   when the clip starts and at every wrap). A method that no component has fails when the Animator binds.
/// states — the rules, tried in order every frame; the first whose conditions all hold picks the clip.
///   "when" may be left out or empty: that rule always holds. No rule holding plays "default".
///   A new clip starts from its first frame; the same clip picked again keeps playing.
/// conditions (all of a rule's must hold):
///   { "param": P, "is": true }               a boolean parameter has that value;
///   { "param": P, "greater": x, "less": y }  a float parameter lies above x and/or below y (one of
///                                            them is enough); "abs": true compares its absolute value;
///   { "dominant": A, "over": B }             |A| is strictly greater than |B| (float parameters): the
///                                            axis a direction mostly points along; a tie holds neither way;
///   { "playing": [clips] }                   the clip playing before this frame's choice is one of those:
///                                            idles that keep facing the way the last walk went.
/// </summary>
public static class AnimationReader
{
    private static readonly JsonDocumentOptions Options = DataFileOptions(maxDepth: 32);

    private static readonly string[] RootKeys = { "parameters", "clips", "states", "default" };
    private static readonly string[] ClipKeys = { "name", "frames", "fps", "loop", "flipX", "events" };
    private static readonly string[] EventKeys = { "frame", "method" };
    private static readonly string[] StateKeys = { "clip", "when" };
    private static readonly string[] ConditionKeys = { "param", "is", "greater", "less", "abs", "dominant", "over", "playing" };

    /// <summary>The animation file at a resource path, read from the store (not cached: see <see cref="AnimationController.Load"/>).</summary>
    public static AnimationController ReadResource(ResourceStore store, string path)
    {
        string label = path + ".json";
        string full = store.FindFile(path, new[] { ".json" });
        if (full == null) throw new AnimationDataException(label, null, null, $"animation file not found under {store.Root}");
        string json;
        try { json = File.ReadAllText(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AnimationDataException(label, full, null, "cannot be read: " + ex.Message, ex);
        }
        return Read(store, path, label, full, json);
    }

    internal static AnimationController Read(ResourceStore store, string path, string label, string fullPath, string json)
    {
        var r = new Reading(store, label, fullPath);
        using (var doc = ParseDataFile(json, Options, r.Error))
        {
            // Whatever else the JSON library throws on text it cannot read is this file's error too.
            try { return r.Controller(path, doc.RootElement); }
            catch (Exception ex) when (ex is not AnimationDataException && JsonTextCheck.IsParseFailure(ex))
            {
                throw r.Error(null, $"cannot be read: {ex.GetType().Name}: {ex.Message}", ex);
            }
        }
    }

    private sealed class Reading
    {
        private readonly ResourceStore store;
        private readonly string label, fullPath;
        private readonly Dictionary<string, int> paramIndex = new(StringComparer.Ordinal);
        private readonly List<bool> paramIsBool = new();
        private readonly Dictionary<string, int> clipIndex = new(StringComparer.Ordinal);

        public Reading(ResourceStore store, string label, string fullPath)
        {
            this.store = store; this.label = label; this.fullPath = fullPath;
        }

        public AnimationDataException Error(string at, string detail, Exception inner = null) => new(label, fullPath, at, detail, inner);

        public AnimationController Controller(string path, JsonElement root)
        {
            var m = Members(root, "$", RootKeys, "an animation file");
            var names = new List<string>();
            var parameters = Required(m, "parameters", "$", JsonValueKind.Object);
            var parameterMembers = Members(parameters, "$.parameters", null, null);
            var defaults = new float[parameterMembers.Count];
            foreach (var p in parameterMembers.All)
            {
                string at = Key("$.parameters", p.Name);
                if (p.Name.Length == 0) throw Error(at, "a parameter needs a name");
                var v = p.Value;
                if (v.ValueKind == JsonValueKind.Number) { defaults[names.Count] = Finite(v, at); paramIsBool.Add(false); }
                else if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { defaults[names.Count] = v.GetBoolean() ? 1f : 0f; paramIsBool.Add(true); }
                else throw Error(at, $"a parameter's default is a number (float parameter) or true/false (boolean parameter), not {Describe(v)}");
                paramIndex[p.Name] = names.Count;
                names.Add(p.Name);
            }

            var clipsJson = Required(m, "clips", "$", JsonValueKind.Array);
            if (clipsJson.GetArrayLength() == 0) throw Error("$.clips", "there must be at least one clip");
            // Names first, so that states may name clips in any order.
            int n = 0;
            foreach (var c in clipsJson.EnumerateArray())
            {
                string at = $"$.clips[{n}]";
                var cm = Members(c, at, ClipKeys, "a clip");
                string name = String(Required(cm, "name", at, JsonValueKind.String), at + ".name");
                if (!clipIndex.TryAdd(name, n)) throw Error(at + ".name", $"clip '{name}' appears twice");
                n++;
            }
            var clips = new AnimationClip[n];
            n = 0;
            foreach (var c in clipsJson.EnumerateArray()) { clips[n] = Clip(c, $"$.clips[{n}]"); n++; }

            var states = new AnimationState[0];
            if (m.TryGetValue("states", out var statesJson))
            {
                Expect(statesJson, JsonValueKind.Array, "$.states");
                states = new AnimationState[statesJson.GetArrayLength()];
                int i = 0;
                foreach (var s in statesJson.EnumerateArray()) { states[i] = State(s, $"$.states[{i}]"); i++; }
            }

            var def = Required(m, "default", "$", JsonValueKind.String);
            int defaultClip = ClipNamed(def, "$.default");

            return new AnimationController(path, label, fullPath, names.ToArray(), paramIsBool.ToArray(), defaults,
                clips, states, defaultClip);
        }

        private AnimationClip Clip(JsonElement c, string at)
        {
            var m = Members(c, at, ClipKeys, "a clip");
            string name = m["name"].GetString();
            var framesJson = Required(m, "frames", at, JsonValueKind.Array);
            int count = framesJson.GetArrayLength();
            if (count == 0) throw Error(at + ".frames", "a clip needs at least one frame");
            var paths = new string[count];
            var frames = new Texture[count];
            int f = 0;
            foreach (var fr in framesJson.EnumerateArray())
            {
                string fat = $"{at}.frames[{f}]";
                Expect(fr, JsonValueKind.String, fat);
                string image = String(fr, fat);
                var tex = ResourceStore.IsSafePath(image) ? store.LoadTexture(image) : null;
                if (tex == null) throw Error(fat, $"frame image '{image}' is missing or not a PNG under {store.Root}");
                paths[f] = image;
                frames[f++] = tex;
            }
            var fpsJson = Required(m, "fps", at, JsonValueKind.Number);
            float fps = Finite(fpsJson, at + ".fps");
            if (!(fps > 0f && fps <= 1000f)) throw Error(at + ".fps", $"frames per second must be above 0 and at most 1000, not {Describe(fpsJson)}");
            bool loop = OptionalBool(m, "loop", at, true);
            bool flipX = OptionalBool(m, "flipX", at, false);

            var events = new List<AnimationEvent>();
            if (m.TryGetValue("events", out var evJson))
            {
                Expect(evJson, JsonValueKind.Array, at + ".events");
                int i = 0;
                foreach (var e in evJson.EnumerateArray())
                {
                    string eat = $"{at}.events[{i++}]";
                    var em = Members(e, eat, EventKeys, "an event");
                    var frameJson = Required(em, "frame", eat, JsonValueKind.Number);
                    if (!frameJson.TryGetInt32(out int frame) || frame < 0 || frame >= count)
                        throw Error(eat + ".frame", $"the frame must be a whole number from 0 to {count - 1} (clip '{name}' has {count}), not {Describe(frameJson)}");
                    string method = String(Required(em, "method", eat, JsonValueKind.String), eat + ".method");
                    if (!IsEventMethodName(method))
                        throw Error(eat + ".method", $"an event calls a method named a_Something, not '{method}'");
                    events.Add(new AnimationEvent(frame, method, eat));
                }
            }
            return new AnimationClip(name, frames, paths, fps, loop, flipX, events.ToArray());
        }

        private AnimationState State(JsonElement s, string at)
        {
            var m = Members(s, at, StateKeys, "a state");
            int clip = ClipNamed(Required(m, "clip", at, JsonValueKind.String), at + ".clip");
            var when = new AnimationCondition[0];
            if (m.TryGetValue("when", out var w))
            {
                Expect(w, JsonValueKind.Array, at + ".when");
                when = new AnimationCondition[w.GetArrayLength()];
                int i = 0;
                foreach (var c in w.EnumerateArray()) { when[i] = Condition(c, $"{at}.when[{i}]"); i++; }
            }
            return new AnimationState(clip, when);
        }

        private AnimationCondition Condition(JsonElement c, string at)
        {
            var m = Members(c, at, ConditionKeys, "a condition");
            if (m.TryGetValue("playing", out var playing))
            {
                Only(m, at, "playing");
                Expect(playing, JsonValueKind.Array, at + ".playing");
                if (playing.GetArrayLength() == 0) throw Error(at + ".playing", "name at least one clip");
                var set = new bool[clipIndex.Count];
                int i = 0;
                foreach (var p in playing.EnumerateArray()) set[ClipNamed(p, $"{at}.playing[{i++}]")] = true;
                return AnimationCondition.Playing(set);
            }
            if (m.TryGetValue("dominant", out var dominant))
            {
                Only(m, at, "dominant", "over");
                int a = Param(dominant, at + ".dominant", false);
                int b = Param(Required(m, "over", at, JsonValueKind.String), at + ".over", false);
                if (a == b) throw Error(at + ".over", "an axis cannot dominate itself");
                return AnimationCondition.Dominant(a, b);
            }
            if (!m.TryGetValue("param", out var paramJson))
                throw Error(at, "a condition tests a parameter (\"param\"), compares two axes (\"dominant\"/\"over\") or names clips (\"playing\")");
            if (m.TryGetValue("is", out var isJson))
            {
                Only(m, at, "param", "is");
                int p = Param(paramJson, at + ".param", true);
                if (isJson.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw Error(at + ".is", $"expected true or false, not {Describe(isJson)}");
                return AnimationCondition.Is(p, isJson.GetBoolean());
            }
            Only(m, at, "param", "greater", "less", "abs");
            int fp = Param(paramJson, at + ".param", false);
            bool hasGreater = m.TryGetValue("greater", out var g), hasLess = m.TryGetValue("less", out var l);
            if (!hasGreater && !hasLess) throw Error(at, "a float parameter is tested with \"greater\" and/or \"less\"");
            float greater = 0, less = 0;
            if (hasGreater) { Expect(g, JsonValueKind.Number, at + ".greater"); greater = Finite(g, at + ".greater"); }
            if (hasLess) { Expect(l, JsonValueKind.Number, at + ".less"); less = Finite(l, at + ".less"); }
            bool abs = OptionalBool(m, "abs", at, false);
            return AnimationCondition.Compare(fp, abs, hasGreater, greater, hasLess, less);
        }

        private int Param(JsonElement name, string at, bool wantBool)
        {
            Expect(name, JsonValueKind.String, at);
            string s = name.GetString();
            if (!paramIndex.TryGetValue(s, out int i))
                throw Error(at, $"no parameter '{s}' (parameters: {(paramIndex.Count == 0 ? "none" : string.Join(", ", paramIndex.Keys))})");
            if (paramIsBool[i] != wantBool)
                throw Error(at, wantBool
                    ? $"'{s}' is a float parameter: test it with \"greater\"/\"less\", not \"is\""
                    : $"'{s}' is a boolean parameter: test it with \"is\"");
            return i;
        }

        private int ClipNamed(JsonElement name, string at)
        {
            Expect(name, JsonValueKind.String, at);
            string s = name.GetString();
            if (!clipIndex.TryGetValue(s, out int i))
                throw Error(at, $"no clip '{s}' (clips: {string.Join(", ", clipIndex.Keys)})");
            return i;
        }

        private void Only(JsonMembers m, string at, params string[] allowed)
        {
            foreach (var p in m.All)
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Error(Key(at, p.Name), $"'{p.Name}' does not go with {string.Join("/", allowed.Select(a => "\"" + a + "\""))} in one condition");
        }

        private JsonMembers Members(JsonElement obj, string at, string[] known, string what)
        {
            Expect(obj, JsonValueKind.Object, at);
            var all = new JsonProperty[obj.GetPropertyCount()];
            var m = new JsonMembers(all);
            int i = 0;
            foreach (var p in obj.EnumerateObject())
            {
                if (known != null && Array.IndexOf(known, p.Name) < 0)
                    throw Error(Key(at, p.Name), $"unknown key '{p.Name}' ({what} has: {string.Join(", ", known)})");
                if (m.Has(p.Name, i)) throw Error(Key(at, p.Name), $"key '{p.Name}' appears twice");
                all[i++] = p;
            }
            return m;
        }

        private JsonElement Required(JsonMembers m, string key, string at, JsonValueKind kind)
        {
            if (!m.TryGetValue(key, out var v)) throw Error(at, $"'{key}' is missing");
            Expect(v, kind, Key(at, key));
            return v;
        }

        private bool OptionalBool(JsonMembers m, string key, string at, bool fallback)
        {
            if (!m.TryGetValue(key, out var v)) return fallback;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Error(Key(at, key), $"expected true or false, not {Describe(v)}");
            return v.GetBoolean();
        }

        private void Expect(JsonElement v, JsonValueKind kind, string at)
        {
            if (v.ValueKind != kind) throw Error(at, $"expected {Kind(kind)}, not {Describe(v)}");
        }

        private string String(JsonElement v, string at)
        {
            string s = v.GetString();
            if (string.IsNullOrWhiteSpace(s)) throw Error(at, "must not be empty");
            return s;
        }

        private float Finite(JsonElement v, string at)
        {
            double d = v.GetDouble();
            if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw Error(at, $"{Describe(v)} is out of range");
            return (float)d;
        }
    }

    private static bool IsEventMethodName(string s)
    {
        if (s.Length < 3 || !s.StartsWith("a_", StringComparison.Ordinal)) return false;
        foreach (char ch in s) if (!(char.IsLetterOrDigit(ch) || ch == '_')) return false;
        return true;
    }
}
