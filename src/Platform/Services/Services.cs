// Where the game reaches outside services: billing, rewarded and interstitial videos, local reminders,
// remote settings, opening an address, web downloads, the corrected clock and message boxes. Each world
// holds its own set, so parallel tests can install fakes without touching each other. Anything not
// installed is the in-game stand-in (Simulated*), so the game always has something to talk to.
namespace Stickstorm.Platform;

public sealed class ServiceRegistry : IWorldSystem
{
    IBillingService billingService;
    IRewardedVideo rewardedVideo;
    IInterstitialAd interstitialAd;
    ILocalNotifications notifications;
    IRemoteSettings remote;
    IUrlOpener urlOpener;
    IWebDownloader web;
    IClock clockService;
    IMessageBox messageBox;

    public IBillingService billing { get => billingService ??= new SimulatedBilling(); set => billingService = value; }
    public IRewardedVideo rewarded { get => rewardedVideo ??= new SimulatedRewardedVideo(); set => rewardedVideo = value; }
    public IInterstitialAd interstitial { get => interstitialAd ??= new SimulatedInterstitialAd(); set => interstitialAd = value; }
    public ILocalNotifications localNotifications { get => notifications ??= new SimulatedLocalNotifications(clock); set => notifications = value; }
    public IRemoteSettings remoteSettings { get => remote ??= new SimulatedRemoteSettings(); set => remote = value; }
    public IUrlOpener urls { get => urlOpener ??= new RecordingUrlOpener(); set => urlOpener = value; }
    /// <summary>Real HTTP by default: downloads are not simulated.</summary>
    public IWebDownloader downloader { get => web ??= new HttpWebDownloader(); set => web = value; }
    /// <summary>Something installed the reminders (the default stand-in is made only when first asked for).</summary>
    public bool localNotificationsInstalled => notifications is not null;
    public IClock clock { get => clockService ??= new SystemClock(); set => clockService = value; }
    public IMessageBox messages { get => messageBox ??= new SimulatedMessageBox(); set => messageBox = value; }

    /// <summary>This game's package identifier (the promotion feed compares links against it).</summary>
    public string applicationId = "com.stickstorm.game";
}

public static class Services
{
    public static ServiceRegistry Current => Of(World.Current);
    public static ServiceRegistry Of(World world) => world.GetSystem<ServiceRegistry>() ?? world.AddSystem(new ServiceRegistry());

    public static IBillingService billing => Current.billing;
    public static IRewardedVideo rewarded => Current.rewarded;
    public static IInterstitialAd interstitial => Current.interstitial;
    public static ILocalNotifications localNotifications => Current.localNotifications;
    public static IRemoteSettings remoteSettings => Current.remoteSettings;
    public static IUrlOpener urls => Current.urls;
    public static IWebDownloader downloader => Current.downloader;
    public static IClock clock => Current.clock;
    public static IMessageBox messages => Current.messages;
    public static string applicationId => Current.applicationId;
}
