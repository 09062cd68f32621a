namespace Prattfeld.Services;

/// <summary>Where the game is found in the store.</summary>
public static class StoreLinks
{
    public const string PackageId = "com.prattfeld.partygame";
    public const string StoreAddress = "https://play.google.com";

    public static string RatePage => StoreAddress + "/store/apps/details?id=" + Uri.EscapeDataString(PackageId);

    /// <summary>Opens a page in the browser unless the run has links switched off.</summary>
    public static bool Open(string url)
    {
        var platform = Engine.GameRuntime.Current.Platform;
        if (platform.Options.TryGetValue("openUrls", out var v) && v == "0") return false;
        try { return platform.UrlOpener.Open(url); }
        catch (Exception ex)
        {
            Engine.Debug.LogError("Could not open " + url + ": " + ex.Message);
            return false;
        }
    }
}
