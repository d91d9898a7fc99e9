using System.Reflection;
using Xunit;

namespace Skitter.Game.Tests.Architecture;

/// <summary>
/// The shape of the code, read from the built assemblies: the engine knows nothing of the game, the
/// game reaches the window and physics libraries only through the engine, and the namespaces of both
/// (one per folder) use each other only downwards, as docs/ARCHITECTURE.md draws them.
/// </summary>
public sealed class ArchitectureTests
{
    private static readonly Assembly Engine = typeof(Scene).Assembly;
    private static readonly Assembly Game = typeof(RoundManager).Assembly;
    private static readonly string[] Libraries = { "Raylib-cs", "Aether.Physics2D" };

    private const string P = "Skitter.Platform.";

    /// <summary>The engine, bottom up. Core is the lowest subsystem; Drawing and Hosts stand above it.</summary>
    internal static readonly Layers EngineTiers = new Layers()
        .Then(P + "Diagnostics", P + "Text")
        .Then(P + "Resources")
        .Then(P + "Core")
        .Then(P + "Audio", P + "Drawing", P + "Physics", P + "Storage", P + "App")
        .Then(P + "Input", P + "Tweens", P + "Animation", P + "GameServices")
        .Then(P + "Templates")
        .Then(P + "UI")
        .Then(P + "Video")
        .Then(P + "Hosts");

    /// <summary>
    /// The game, bottom up: its generic machinery, the saved data, the play folders (which meet in the
    /// round: its relays are how enemies, pickups and dialogs reach it), the tools that drive play, the
    /// application, and the program.
    /// </summary>
    internal static readonly Layers GameTiers = new Layers()
        .Then("Skitter.Core")
        .Then("Skitter.Data")
        .Then(true, "Skitter.Round", "Skitter.Enemies", "Skitter.Items", "Skitter.Player", "Skitter.Services", "Skitter.UI")
        .Then("Skitter.Authoring", "Skitter.Autoplay")
        .Then("Skitter.App")
        .Then("Skitter")
        .Allow("Skitter.Data", "Skitter.Round", "the save keeps the daily challenge's own item levels apart (DataManager asks DailyChallenge)")
        .Allow("Skitter.Services", "Skitter.App", "a reported round carries the replay the application records (GameCenterManager reads GameReplay)")
        .Allow("Skitter.UI", "Skitter.App", "the game-over WATCH button plays a verified round back through the application (WatchRoundButton starts GameWatch)");

    [Fact]
    public void The_game_never_names_the_window_or_physics_library()
    {
        var referenced = Game.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(referenced, Libraries.Contains);
        Assert.Empty(LibraryUses(NamespaceUses.TypesOf(Game)));
    }

    [Fact]
    public void The_engine_names_no_game_type()
    {
        Assert.DoesNotContain(Engine.GetReferencedAssemblies(), a => a.Name == Game.GetName().Name);
        // Nor by name: a component the engine looked up as "RoundManager" would tie it to this game.
        var gameTypes = Game.GetTypes().Where(t => t.IsPublic).Select(t => t.Name).Where(n => n.Length > 6).ToHashSet();
        var named = EngineStrings().Where(gameTypes.Contains).ToList();
        Assert.True(named.Count == 0, "the engine names game types: " + string.Join(", ", named));
    }

    [Fact]
    public void Engine_namespaces_use_only_those_below_them()
    {
        var uses = new NamespaceUses(NamespaceUses.TypesOf(Engine), t => t.Assembly == Engine);
        var breaches = EngineTiers.Breaches(uses);
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }

    [Fact]
    public void Game_namespaces_use_only_those_below_them_and_only_the_application_starts_windows()
    {
        var uses = new NamespaceUses(NamespaceUses.TypesOf(Game), t => t.Assembly == Game);
        var breaches = GameTiers.Breaches(uses);
        var hosts = new NamespaceUses(NamespaceUses.TypesOf(Game), t => t.Namespace == P + "Hosts").All
            .Where(u => u.from is not ("Skitter.App" or "Skitter")).Select(u => $"{u.from} -> {u.to} ({u.example})");
        breaches.AddRange(hosts.Select(h => h + ": only the application runs a host"));
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_type_lives_in_the_namespace_of_a_known_folder(string assembly)
    {
        var (asm, tiers) = assembly == "engine" ? (Engine, EngineTiers) : (Game, GameTiers);
        // A file left under the old one-per-assembly namespace still builds: this says where it goes.
        var misplaced = asm.GetTypes().Select(TypeUses.Owner).Distinct()
            .Where(t => t.Namespace != null && !tiers.Knows(t.Namespace) && !t.Name.StartsWith('<'))
            .Select(t => $"{t.FullName}: write the namespace of its folder (Skitter.Platform.<Folder> or Skitter.<Folder>), or place a new folder in the tiers")
            .ToList();
        Assert.True(misplaced.Count == 0, string.Join("\n", misplaced));
    }

    public static TheoryData<string> Assemblies => new() { "engine", "game" };

    // The checks themselves, on code written to break them: a fault they let through would make the
    // tests above pass for nothing.
    [Fact]
    public void The_checks_catch_a_lower_folder_using_a_higher_one_and_a_call_into_the_window_library()
    {
        const string F = "Skitter.Game.Tests.Architecture.Fixture.";
        var fixture = typeof(Fixture.Low.Reaches).Assembly.GetTypes().Where(t => t.Namespace?.StartsWith(F) == true).ToList();
        var tiers = new Layers().Then(F + "Low").Then(F + "High");
        var uses = new NamespaceUses(fixture, t => t.Namespace?.StartsWith(F) == true);
        var breach = Assert.Single(tiers.Breaches(uses));
        Assert.StartsWith(F + "Low -> " + F + "High (Reaches uses Above)", breach);

        var library = LibraryUses(fixture);
        Assert.Contains(library, l => l.Contains("Raylib_cs"));
        Assert.Contains(library, l => l.Contains("nkast.Aether"));
    }

    private static List<string> LibraryUses(IEnumerable<Type> types) =>
        types.SelectMany(t => TypeUses.Of(t).Where(u => Libraries.Contains(u.Assembly.GetName().Name))
                .Select(u => $"{TypeUses.Owner(t).FullName} uses {u.FullName}"))
            .Distinct().ToList();

    /// <summary>The string constants the engine's code loads.</summary>
    private static IEnumerable<string> EngineStrings()
    {
        var strings = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in Engine.GetTypes())
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                     .Cast<MethodBase>().Concat(type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)))
            foreach (var s in TypeUses.Strings(m)) strings.Add(s);
        return strings;
    }
}
