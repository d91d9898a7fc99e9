using System.Numerics;
using Skitter;
using Skitter.Platform;

// loop FOLDER   overwrite pattern 2 of FOLDER/Json/LevelsData.json in a loop, between two versions, until killed.
// Before writing it prints the two versions' objects, one a line, then "writing".
// The loop ends when its standard input closes: the parent holds it open, so it never outlives it.
if (args.Length < 2 || args[0] != "loop")
{
    Console.Error.WriteLine("usage: Skitter.LevelChild loop FOLDER");
    return 2;
}
new Thread(() => { while (Console.In.Read() >= 0) { } Environment.Exit(3); }) { IsBackground = true }.Start();
Log.Enabled = false;
var scene = new Scene(0, new ResourceStore(args[1]));
var manager = scene.CreateEntity("Authoring").AddComponent<LevelManager>();
manager.content = new ContentFolder(args[1]);
var container = scene.CreateEntity("Level2");
container.AddComponent<AuthoringContainer>();
var crab = scene.CreateEntity("Crab", container).AddComponent<StandIn>();
var red = scene.CreateEntity("Red", container).AddComponent<StandIn>();
red.id = EnemyID.Red;

void Arrange(int version)
{
    crab.Entity.Position = version == 0 ? new Vector2(-3f, 5f) : new Vector2(2.5f, -1.25f);
    red.Entity.Position = version == 0 ? new Vector2(3f, -5f) : new Vector2(-0.5f, 6.75f);
    red.Entity.Rotation = version == 0 ? 0f : 135f;
}
for (int v = 0; v < 2; v++)
{
    Arrange(v);
    Console.Out.WriteLine(LevelPatternWriter.Write(manager.Capture(2, 5f + v)));
}
Console.Out.WriteLine("writing");
Console.Out.Flush();
for (int v = 0; ; v ^= 1)
{
    Arrange(v);
    manager.OverwriteLevel(2, 5f + v);
    manager.Notes.Clear();
}

/// <summary>An enemy with nothing but its kind: all the tool captures.</summary>
internal sealed class StandIn : EnemyAI { }
