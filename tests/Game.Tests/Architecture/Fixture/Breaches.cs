// Code written to break the architecture rules, for the test that checks the rules catch it.
namespace Skitter.Game.Tests.Architecture.Fixture.Low
{
    /// <summary>A lower namespace that reaches up, and game-side code that calls the libraries the engine wraps.</summary>
    internal static class Reaches
    {
        public static int Up() => High.Above.Value();
        public static bool Window() => Raylib_cs.Raylib.WindowShouldClose();
        public static object World() => new nkast.Aether.Physics2D.Dynamics.World();
    }
}

namespace Skitter.Game.Tests.Architecture.Fixture.High
{
    internal static class Above
    {
        public static int Value() => 1;
        public static int Down() => Low.Reaches.Up();   // downwards: allowed
    }
}
