/*
 * Turns the event names in an animation controller's clips into delegates that can be invoked
 * without reflection. Bind walks clips and their events, asks Find for a matching method on the
 * entity's live components, and packs the results into an AnimationBinding indexed by clip and
 * frame. Find shares one static cache across all bindings, guarded by a lock. Describe and Misfit
 * run only when an event matches nothing, to fill in the exception text.
 */
using System.Reflection;

namespace Skitter.Platform.Animation;

/// <summary>
/// The event calls of one controller on one entity: for every clip and frame, the delegates to
/// invoke when the clip enters that frame. Built once when an Animator binds; playing only walks arrays.
/// </summary>
public sealed class AnimationBinding
{
    /// <summary>
    /// Shared by frames without events, so a lookup by frame gets an empty array and needs no null
    /// test.
    /// </summary>
    internal static readonly Action[] None = Array.Empty<Action>();

    internal AnimationBinding(AnimationController controller, Entity entity, Action[][][] calls)
    {
        Controller = controller;
        Entity = entity;
        this.calls = calls;
    }

    internal readonly Action[][][] calls;   // [clip][frame] → calls in file order

    public AnimationController Controller { get; }
    public Entity Entity { get; }
}

internal static class AnimationBinder
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Keyed by the component's runtime type and the method name; a null value records a failed
    /// search, so misses are not searched again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo> methods = new();

    public static AnimationBinding Bind(AnimationController controller, Entity entity)
    {
        if (entity == null) throw new ArgumentNullException(nameof(entity));
        var clips = controller.clips;
        var calls = new Action[clips.Length][][];
        var found = new List<Action>(2);
        for (int c = 0; c < clips.Length; c++)
        {
            var clip = clips[c];
            var perFrame = new Action[clip.FrameCount][];
            for (int f = 0; f < perFrame.Length; f++) perFrame[f] = AnimationBinding.None;
            calls[c] = perFrame;
            foreach (var ev in clip.Events)
            {
                // One list serves all events, so it must be emptied first or an earlier event's
                // delegates would be added again.
                found.Clear();
                var comps = entity.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!Component.Alive(comps[i])) continue;
                    var m = Find(comps[i].GetType(), ev.Method);
                    // The delegate is tied to this component instance, so two components of one
                    // type give two calls.
                    if (m != null) found.Add((Action)Delegate.CreateDelegate(typeof(Action), comps[i], m));
                }
                if (found.Count == 0)
                    throw new AnimationDataException(controller.Label, controller.FullPath, ev.Location,
                        $"the event at frame {ev.Frame} of clip '{clip.Name}' calls {ev.Method}(), but no component on entity '{entity.Name}' has it " +
                        $"(components: {Describe(entity)}){Misfit(entity, ev.Method)}");
                // Arrays are replaced, not grown, which leaves the shared None untouched. Two
                // events on frame 1, matching two components and then one, take its length from 0
                // to 2 to 3, with the first event's calls in front. The index relies on
                // AnimationReader having checked that the frame lies within the clip.
                var before = perFrame[ev.Frame];
                var joined = new Action[before.Length + found.Count];
                before.CopyTo(joined, 0);
                found.CopyTo(joined, before.Length);
                perFrame[ev.Frame] = joined;
            }
        }
        return new AnimationBinding(controller, entity, calls);
    }

    /// <summary>The instance method of that name taking nothing and returning nothing, looked up once per type.</summary>
    private static MethodInfo Find(Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var hit)) return hit;
            MethodInfo found = null;
            // Climbs from the most derived type, reading only what each type declares: this
            // reaches private methods of base classes, which a plain lookup on the derived type
            // omits, and lets an override win over its base.
            for (var t = type; t != null && found == null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Declared))
                    if (m.Name == name && m.GetParameters().Length == 0 && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition) { found = m; break; }
            methods[(type, name)] = found;
            return found;
        }
    }

    private static string Describe(Entity entity)
    {
        var names = new List<string>();
        foreach (var c in entity.Components) if (Component.Alive(c)) names.Add(c.GetType().Name);
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    // A method of the right name with the wrong shape is the likelier mistake; say so.
    private static string Misfit(Entity entity, string name)
    {
        // Static methods are included here, though Find ignores them, so that a wrongly static
        // event method is reported too.
        foreach (var c in entity.Components)
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Declared | BindingFlags.Static))
                    if (m.Name == name) return $"; {t.Name}.{name} exists but must be an instance method taking nothing and returning nothing";
        return "";
    }
}
