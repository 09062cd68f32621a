using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>Runtime permissions. A desktop asks for none, so every one is granted.</summary>
public static class Permissions
{
    public static bool HasUserAuthorizedPermission(string permission) => true;

    public static void RequestUserPermission(string permission) => Debug.Log("Permission requested: " + permission);
}

/// <summary>Our stand-in for a social network's app-events service: it logs app activations.</summary>
public sealed class SocialAppEvents
{
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public static SocialAppEvents Current
    {
        get
        {
            var platform = GameRuntime.Current.Platform;
            var s = platform.Get<SocialAppEvents>();
            if (s == null) { s = new SocialAppEvents(); platform.Set(s); }
            return s;
        }
    }

    /// <summary>Completes on a later frame, on the game thread, like the real service's callback.</summary>
    public void Init(Action? onInitComplete)
    {
        GameThread.Current.Post(() =>
        {
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public void ActivateApp()
    {
        Activations++;
        Debug.Log("App activation reported");
    }
}
