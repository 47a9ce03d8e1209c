namespace Tumbledoll.Game.Scenes;

/// <summary>Where a replay's events begin.</summary>
public enum ReplayStart
{
    /// <summary>A fresh game with the header's loadout set up as `simulate` sets it; the events start after.</summary>
    Loadout,
    /// <summary>A whole window session from its first tick, on a copy of the profile it started with.</summary>
    Session,
}
