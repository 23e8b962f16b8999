/*
 * Holds the settings of four levels, from beginner to hard, as immutable records in one list. All
 * is filled once, when the type is first initialised, and calls each song's Create method at that
 * point, so an exception there makes the whole type unusable. Settings that vary within a song are
 * looked up in dictionaries, by section name for speeds and by SectionKind for patterns. Optional
 * settings left out of a plan take the LevelData defaults or zero, null and false. Records compare
 * these lists and dictionaries by reference, so two plans with equal contents in separate
 * collections are not equal.
 */
using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>
/// The recipe the chart generator follows for one level. Spawn patterns are bars of eight
/// eighth-note slots: U an upper wall, L a lower wall, S a smasher, . nothing; each section
/// kind cycles through its own bars.
/// </summary>
public sealed record LevelPlan(
    string File,
    string SceneName,
    string Difficulty,
    SongDefinition Song,
    string HighscoreString,
    float StartingSpeed,
    IReadOnlyDictionary<string, float> SectionSpeeds,
    float DropSpeed,
    float DropTimeBetweenSpawns,
    float EndDropSpeed,
    float EndDropTimeBetweenSpawns,
    float TimeBetweenSpawnLimit,
    IReadOnlyList<string> Colors,
    IReadOnlyDictionary<SectionKind, string[]> Patterns,
    int IntroQuietBars,
    float FlySpeed = LevelData.DefaultFlySpeed,
    float FlyingGravityScale = LevelData.DefaultFlyingGravityScale,
    float ClimbLimit = LevelData.DefaultClimbLimit,
    int MinSwitchSlots = 0,
    IReadOnlyDictionary<string, int>? SectionSwitchSlots = null,
    bool Hints = false)
{
    /// <summary>
    /// Stands outside the constructor, so the plans share one value and none can override it. As a
    /// public constant it is copied into an assembly that uses it when that assembly is compiled,
    /// which means such users must be rebuilt after a change.
    /// </summary>
    public const float WaitSongTime = 2f;

    /// <summary>
    /// The plain numbers are matched by position, so swapping two floats still compiles. In First
    /// Flight, "5f, 0.8f, 5f, 1f, 0.9f" sets DropSpeed, DropTimeBetweenSpawns, EndDropSpeed,
    /// EndDropTimeBetweenSpawns and TimeBetweenSpawnLimit. Going down the list the speeds rise and
    /// the times between spawns shrink. Each plan has bars for the same six section kinds, and each
    /// bar must keep eight characters. The number of bars sets the cycle: Neon Drive's two Break
    /// bars alternate upper and lower. Section names are matched with exact case, and a key written
    /// twice silently keeps the later value.
    /// </summary>
    public static IReadOnlyList<LevelPlan> All { get; } =
    [
        new LevelPlan("beginner.json", "First Flight", "beginner", FirstFlightSong.Create(), "HighscoreFirstFlight",
            4f, new Dictionary<string, float> { ["First Steps"] = 4f, ["Both Edges"] = 4.5f, ["Smashers"] = 4.5f },
            5f, 0.8f, 5f, 1f, 0.9f,
            ["#7CFFB2", "#4DD2FF", "#FFD36E", "#FF8AD8", "#A98BFF", "#FFFFFF"],
            new Dictionary<SectionKind, string[]>
            {
                [SectionKind.Intro] = ["U.......", "........"],
                [SectionKind.Break] = ["L.......", "........", "U.......", "........"],
                [SectionKind.Main] = ["U...L...", "U...U...", "L...L...", "L...U..."],
                [SectionKind.Build] = ["S.......", "........", "U.......", "S.......", "........", "L.......", "S.......", "........"],
                [SectionKind.Drop] = ["........", "U.......", "........", "........", "........", "........", "U.......", "........"],
                [SectionKind.Outro] = ["U.......", "........", "........", "........"],
            },
            2, FlySpeed: 0.08f, FlyingGravityScale: 3f, ClimbLimit: 1.8f, MinSwitchSlots: 4, Hints: true),
        new LevelPlan("easy.json", "Neon Drive", "easy", NeonDriveSong.Create(), "HighscoreNeonDrive",
            5f, new Dictionary<string, float> { ["Build"] = 5.5f, ["Cruise"] = 6f, ["Climb"] = 6f },
            7f, 0.6f, 6f, 0.9f, 0.8f,
            ["#FF2BD6", "#22E4FF", "#8A5CFF", "#FF7A1A", "#2BFFB0", "#FFE14D"],
            new Dictionary<SectionKind, string[]>
            {
                [SectionKind.Intro] = ["U.......", "........", "L.......", "........"],
                [SectionKind.Build] = ["U...U...", "L...L...", "U...U...", "L...L..."],
                [SectionKind.Main] = ["U...U...", "U...L...", "L...L...", "L...U...", "U...U...", "S.......", "L...L...", "U...L..."],
                [SectionKind.Drop] = ["U.......", "........", "L.......", "........"],
                [SectionKind.Break] = ["U.......", "L......."],
                [SectionKind.Outro] = ["U...U...", "L...L...", "U.......", "L.......", "........", "........", "........", "........"],
            },
            2, FlySpeed: 0.1f, FlyingGravityScale: 4f, ClimbLimit: 2f),
        new LevelPlan("medium.json", "Midnight Circuit", "medium", MidnightCircuitSong.Create(), "HighscoreMidnightCircuit",
            6.5f, new Dictionary<string, float> { ["Build"] = 7f, ["Groove"] = 7.5f, ["Breather"] = 7.5f, ["Rise"] = 8f },
            8f, 0.5f, 8f, 0.8f, 0.7f,
            ["#4D7CFF", "#B14DFF", "#FF4D9A", "#4DFFEA", "#FFD24D", "#7CFF4D"],
            new Dictionary<SectionKind, string[]>
            {
                [SectionKind.Intro] = ["U...U...", "L...L..."],
                [SectionKind.Build] = ["U.U.L.L.", "U.U.L.L.", "L.L.U.U.", "L.L.U.U."],
                [SectionKind.Main] = ["U.U.L...", "L.U...U.", "L.L.U...", "S.....U.", "U...L.L.", "U.L...U.", "L...L...", "S......."],
                [SectionKind.Drop] = ["U...L...", "L.......", "U...U...", "L......."],
                [SectionKind.Break] = ["U...L...", "L...U..."],
                [SectionKind.Outro] = ["U...L...", "L...U...", "U...L...", "L.......", "........", "........", "........", "........"],
            },
            2, FlySpeed: 0.15f, FlyingGravityScale: 6f, ClimbLimit: 2.5f, MinSwitchSlots: 3),
        new LevelPlan("hard.json", "Overdrive", "hard", OverdriveSong.Create(), "HighscoreOverdrive",
            8f, new Dictionary<string, float> { ["Build"] = 8.5f, ["Run"] = 9f, ["Run Higher"] = 9.5f, ["Ignition"] = 10f },
            11f, 0.45f, 10f, 0.7f, 0.6f,
            ["#FF3B30", "#FF9F0A", "#FFD60A", "#FF2D95", "#30D5FF", "#B4FF39"],
            new Dictionary<SectionKind, string[]>
            {
                [SectionKind.Intro] = ["U...L...", "U...L...", "U.L.U.L.", "U.L.U.L."],
                [SectionKind.Build] = ["U.L.U.L.", "UUL.U.LL", "L.U.L.U.", "LLU.L.UU"],
                [SectionKind.Main] = ["U.L.U.L.", "UU.LL.U.", "L.U.S...", "U.L.LU.U", "L.L.U.UL", "S...U.L.", "U.UL.LU.", "L.U.S..."],
                [SectionKind.Drop] = ["U...L...", "L.......", "U...U...", "L...L..."],
                [SectionKind.Break] = ["U...L...", "L.L.U..."],
                [SectionKind.Outro] = ["U.L.U.L.", "U...L...", "U.L.U...", "L.......", "........", "........", "........", "........"],
            },
            1, FlySpeed: 0.25f, FlyingGravityScale: 10f, ClimbLimit: 3.5f, MinSwitchSlots: 3,
            SectionSwitchSlots: new Dictionary<string, int> { ["Second Run"] = 2, ["Final Lap"] = 1 }),
    ];
}
