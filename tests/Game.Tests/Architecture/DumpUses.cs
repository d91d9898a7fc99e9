/*
 * Writes which namespaces the engine (E lines) and the game (G lines, two libraries included) use,
 * one example each, to a fixed path whose folder must exist, since WriteAllLines creates only the
 * file.
 */
using Xunit;
namespace Skitter.Game.Tests.Architecture;
public sealed class DumpUsesTemp
{
    [Fact]
    public void Dump()
    {
        var eng = typeof(Scene).Assembly; var game = typeof(RoundManager).Assembly;
        var lines = new List<string>();
        foreach (var e in new NamespaceUses(NamespaceUses.TypesOf(eng), t => t.Assembly == eng).All) lines.Add($"E {e.from} -> {e.to} : {e.example}");
        foreach (var e in new NamespaceUses(NamespaceUses.TypesOf(game), t => t.Assembly == game || t.Assembly == eng || t.Assembly.GetName().Name is "Raylib-cs" or "Aether.Physics2D").All) lines.Add($"G {e.from} -> {e.to} : {e.example}");
        File.WriteAllLines("/tmp/i25/uses.txt", lines);
    }
}
