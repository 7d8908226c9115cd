namespace WardPals.Platform.Services;

/// <summary>Where the values of a completed fetch came from.</summary>
public enum ConfigOrigin { Default = 0, Cached = 1, Remote = 2 }

public enum ConfigStatus { Success, Failed }

public sealed record ConfigResponse(ConfigOrigin RequestOrigin, ConfigStatus Status);

/// <summary>What a remote settings answer may be: the game takes no larger one, and the config server serves none.</summary>
public static class RemoteConfigAnswer
{
    public const int MaxBytes = 64 * 1024;
}

/// <summary>
/// The remote configuration service: one fetch of this app's string settings, its completion raised on the main
/// thread, and the values it holds (fresh, cached from an earlier run, or none).
/// </summary>
public interface IRemoteConfigService
{
    event Action<ConfigResponse>? FetchCompleted;
    /// <summary>Starts a fetch; the attribute records are passed along as the caller's user and app attributes.</summary>
    void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : notnull where TApp : notnull;
    IRemoteConfigValues AppConfig { get; }
    /// <summary>The address the content asks for; a host override, when given, wins over it.</summary>
    void UseAuthoredAddress(string address);
}

public interface IRemoteConfigValues
{
    string GetString(string key, string defaultValue = "");
}
