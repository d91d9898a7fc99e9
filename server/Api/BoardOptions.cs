namespace Skitter.Server.Api;

/// <summary>
/// How much a board read may ask for: at most <see cref="MaxPage"/> entries a page (from any rank on,
/// for paging past the first), and the player's own entry with <see cref="AroundWindow"/> places on
/// each side when it is not on the page. From "Boards:MaxPage" (default 100) and
/// "Boards:AroundWindow" (default 2, at most 25).
/// </summary>
public sealed record BoardOptions(int MaxPage, int AroundWindow)
{
    public static BoardOptions From(IConfiguration config) => new(
        Math.Clamp(config.GetValue("Boards:MaxPage", 100), 1, 1000),
        Math.Clamp(config.GetValue("Boards:AroundWindow", 2), 0, 25));
}
