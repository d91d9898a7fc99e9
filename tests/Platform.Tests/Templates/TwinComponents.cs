// Two components with one simple name, so files must tell them apart by full name.
namespace Skitter.Platform.Tests.Templates.North
{
    public sealed class ProbeTwin : Component { public int North; }
}

namespace Skitter.Platform.Tests.Templates.South
{
    public sealed class ProbeTwin : Component { public int South; }
}
