// The second video network, which the end screen shows its default advertisement through once the date the
// store keeps as "datefuture" has passed. The desktop build carries no such network: it is started and asked,
// and it counts what it was asked (tests read it), but it shows nothing.
namespace Stickstorm.Game.Services;

public static class VideoAdsNetwork
{
    [ThreadStatic] static string gameId;
    [ThreadStatic] static int shows;

    public static string GameId => gameId;
    /// <summary>Default advertisements asked for on this thread.</summary>
    public static int ShowsAsked => shows;

    public static void Initialize(string id) => gameId = id;

    public static void ShowDefault() => shows++;
}
