// The second video network, which the end screen shows its default advertisement through once the date the
// store keeps as "datefuture" has passed. The desktop build carries no such network: it is started and asked,
// and it counts what it was asked (tests read it), but it shows nothing.
namespace Stickstorm.Game.Services;

public static class VideoAdsNetwork
{
    static readonly WorldLocal<string> gameId = new();
    static readonly WorldLocal<int> shows = new();

    public static string GameId => gameId.Value;
    /// <summary>Default advertisements asked for in this world.</summary>
    public static int ShowsAsked => shows.Value;

    public static void Initialize(string id) => gameId.Value = id;

    public static void ShowDefault() => shows.Value++;
}
