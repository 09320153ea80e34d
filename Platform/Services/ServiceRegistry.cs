/*
 * Hands out one shared instance per service through static properties, each backed by a nullable
 * field that Make fills on first read. A setter replaces the field for later reads and does not
 * dispose the instance it replaces. Storage and Rooms are built from SignIn, so the first read of
 * either can create the sign-in service too. Reset disposes and clears the fields, which brings
 * the registry back to its starting state.
 */
using Platform.Cloud.Auth;
using Platform.Cloud.Storage;
using Platform.Core;
using Platform.Services.Ads;
using Platform.Services.Analytics;
using Platform.Services.Device;
using Platform.Services.Http;
using Platform.Services.Notifications;
using Platform.Services.Rooms;
using Platform.Services.Store;

namespace Platform.Services;

/// <summary>
/// How the game reaches the current instance of each service. Each is made on first use from its embedded
/// default; tests put scripted ones in its place and call <see cref="Reset"/> when done.
/// </summary>
public static class ServiceRegistry
{
    static ISignInService? signIn;
    static IGoogleAccountSignIn? google;
    static IFacebookAccountSignIn? facebook;
    static IAppleAccountSignIn? apple;
    static IFileStorage? storage;
    static IHttpService? http;
    static IStore? store;
    static IAdService? ads;
    static IAnalytics? analytics;
    static INotifications? notifications;
    static IRatingPrompt? rating;
    static IAppUpdate? appUpdate;
    static IGalleryPicker? gallery;
    static IClipboard? clipboard;
    static IRoomsService? rooms;

    public static ISignInService SignIn { get => Make(ref signIn, () => new ServerSignInService()); set => signIn = value; }
    public static IGoogleAccountSignIn GoogleAccount { get => Make(ref google, () => new GoogleAccountStandIn()); set => google = value; }
    public static IFacebookAccountSignIn FacebookAccount { get => Make(ref facebook, () => new FacebookAccountStandIn()); set => facebook = value; }
    public static IAppleAccountSignIn AppleAccount { get => Make(ref apple, () => new AppleAccountStandIn()); set => apple = value; }
    /// <summary>
    /// The default holds the SignIn instance current at this first read. A sign-in service set
    /// afterwards is not passed to it, so a scripted one must be in place before Storage is first
    /// used.
    /// </summary>
    public static IFileStorage Storage { get => Make(ref storage, () => new LocalFileStorage(SignIn)); set => storage = value; }
    public static IHttpService Http { get => Make(ref http, () => new HttpService()); set => http = value; }
    public static IStore Store { get => Make(ref store, () => new LocalStore()); set => store = value; }
    public static IAdService Ads { get => Make(ref ads, () => new LocalAdService()); set => ads = value; }
    public static IAnalytics Analytics { get => Make(ref analytics, () => new EventLogAnalytics()); set => analytics = value; }
    public static INotifications Notifications { get => Make(ref notifications, () => new LocalNotifications()); set => notifications = value; }
    public static IRatingPrompt Rating { get => Make(ref rating, () => new LocalRatingPrompt()); set => rating = value; }
    public static IAppUpdate AppUpdate { get => Make(ref appUpdate, () => new LocalAppUpdate()); set => appUpdate = value; }
    public static IGalleryPicker Gallery { get => Make(ref gallery, () => new LocalGalleryPicker()); set => gallery = value; }
    public static IClipboard Clipboard { get => Make(ref clipboard, () => new LocalClipboard()); set => clipboard = value; }
    /// <summary>The rooms of the database server the game plays against ("db.address"), or of this process.</summary>
    public static IRoomsService Rooms { get => Make(ref rooms, NewRooms); set => rooms = value; }

    /// <summary>Drops every instance (stopping those that run servers or timers); the next use makes defaults again.</summary>
    public static void Reset()
    {
        // Reads the fields, not the properties, so a service nobody used stays null and is not
        // created just to be disposed.
        object?[] all = [signIn, google, facebook, apple, storage, http, store, ads, analytics, notifications, rating, appUpdate, gallery, clipboard, rooms];
        // Null slots and services that are not IDisposable are skipped by the cast; instances put
        // in through a setter are disposed as well.
        foreach (var service in all) (service as IDisposable)?.Dispose();
        signIn = null;
        google = null;
        facebook = null;
        apple = null;
        storage = null;
        http = null;
        store = null;
        ads = null;
        analytics = null;
        notifications = null;
        rating = null;
        appUpdate = null;
        gallery = null;
        clipboard = null;
        rooms = null;
    }

    /// <summary>
    /// The setting is read when Rooms is first made, so a changed address takes effect only once
    /// the slot has been cleared, as Reset does.
    /// </summary>
    static IRoomsService NewRooms() => Settings.Get("db.address").Length > 0
        ? new RemoteRooms(SignIn, Platform.Cloud.Database.DatabaseClient.Default)
        : new InProcessRooms(SignIn);

    /// <summary>
    /// EnsureInitialized takes no lock: threads racing on an empty slot may each run the factory,
    /// but one result is stored and all of them get that one.
    /// </summary>
    static T Make<T>(ref T? slot, Func<T> make) where T : class => LazyInitializer.EnsureInitialized(ref slot, make);
}
