using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Menu;

/// <summary>
/// A song the player imported, as the level select lists it: its levels (one per difficulty, each with its own
/// best-distance key), or none playable when its file is gone; <see cref="Remove"/> takes it off the shelf, after
/// the player is asked (with <see cref="Removes"/> saying what goes, when it is not an imported song's levels).
/// </summary>
public sealed record MySong(string Title, float Bpm, bool Missing, IReadOnlyList<MenuLevel> Levels, Action? Remove, string? Removes = null);
