namespace Platform.Cloud.Storage;

/// <summary>Where the game's objects live in the bucket.</summary>
public static class StoragePaths
{
    public const string ProfileFolder = "images/profile/";

    /// <summary>A player's profile picture: "images/profile/&lt;server&gt;/&lt;uid&gt;.jpg", or "&lt;uid&gt;_2.jpg" for the second one.</summary>
    public static string ProfilePicture(int server, string uid, bool second = false) =>
        ProfileFolder + server.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + uid + (second ? "_2" : "") + ".jpg";
}
