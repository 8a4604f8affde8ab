namespace Engine;

/// <summary>Whether the store offers an update, in the store's own codes.</summary>
public enum UpdateAvailability { Unknown = 0, UpdateNotAvailable = 1, UpdateAvailable = 2, DeveloperTriggeredUpdateInProgress = 3 }

public enum InstallStatus { Unknown = 0, Pending = 1, Downloading = 2, Installing = 3, Installed = 4, Failed = 5, Canceled = 6, Downloaded = 11 }

public sealed record AppUpdateInfo(
    UpdateAvailability UpdateAvailability,
    InstallStatus AppUpdateStatus,
    int AvailableVersionCode,
    int UpdatePriority,
    int? ClientVersionStalenessDays);

/// <summary>An update-info request that a routine waits on.</summary>
public sealed class AppUpdateInfoRequest : IYieldOperation
{
    public bool IsDone { get; internal set; }
    public bool IsSuccessful { get; internal set; }
    public AppUpdateInfo? Info { get; internal set; }
}

/// <summary>The in-app update stand-in: a desktop build is updated by other means, so it never offers one.</summary>
public sealed class LocalAppUpdateService
{
    public AppUpdateInfoRequest RequestUpdateInfo() => new()
    {
        IsDone = true,
        IsSuccessful = true,
        Info = new AppUpdateInfo(UpdateAvailability.UpdateNotAvailable, InstallStatus.Unknown, 0, 0, null),
    };
}
