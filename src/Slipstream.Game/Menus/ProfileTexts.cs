using Slipstream.Engine.Storage;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>What the notices tell the player about the profile, worded from the string table out of the store's parts.</summary>
public static class ProfileTexts
{
    /// <summary>Why the profile is not being saved, or what was done to the old file at open; "" when it opened saving.</summary>
    public static string Notice(ProfileStore store)
    {
        string path = store.Path ?? "";
        string problem = store.OpenProblem ?? "";
        string from = store.ValuesAtOpen > 0 ? GameText.Format("profile.temporary_from", store.ValuesAtOpen) : GameText.Get("profile.temporary");
        return store.OpenedAs switch
        {
            ProfileOpening.Saving or ProfileOpening.InMemory => "",
            ProfileOpening.StartedFresh => GameText.Format("profile.notice.started_fresh", path, problem, store.MovedAsidePath ?? ""),
            ProfileOpening.InUse => GameText.Format("profile.notice.in_use", path, from),
            ProfileOpening.ReadOnly => GameText.Format("profile.notice.read_only", path, from),
            _ when store.FileLeftAsItIs => GameText.Format("profile.notice.cannot_save_left", path, problem, from),
            _ => GameText.Format("profile.notice.cannot_save", path, problem, from),
        };
    }

    /// <summary>That changes are failing to reach the file and why, while they are; null once saving works.</summary>
    public static string? SaveProblem(ProfileStore store)
        => store.SaveFailure is { } reason ? GameText.Format("profile.save_problem", store.Path ?? "", reason) : null;
}
