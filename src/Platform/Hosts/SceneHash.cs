using System.Numerics;

namespace Skitter.Platform.Hosts;

/// <summary>
/// A fingerprint of the world: every active entity's name, world position and active flag, in
/// creation order. Two runs with the same seed and input give the same hash.
/// </summary>
public static class SceneHash
{
    public static ulong Compute(Scene scene)
    {
        var entities = new List<Entity>();
        scene.GetEntities(entities);
        ulong h = 14695981039346656037UL;
        foreach (var e in entities)
        {
            if (!e.ActiveInHierarchy) continue;
            foreach (char c in e.Name) h = Mix(h, c);
            Vector2 p = e.Position;
            h = Mix(h, (ulong)BitConverter.SingleToUInt32Bits(p.X));
            h = Mix(h, (ulong)BitConverter.SingleToUInt32Bits(p.Y));
            h = Mix(h, e.ActiveSelf ? 1UL : 0UL);
        }
        return h;
    }

    private static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++) { h ^= (v >> (i * 8)) & 0xFF; h *= 1099511628211UL; }
        return h;
    }
}
