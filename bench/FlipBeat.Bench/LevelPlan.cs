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
    int IntroQuietBars)
{
    public const float WaitSongTime = 2f;

    public static IReadOnlyList<LevelPlan> All { get; } =
    [
        new LevelPlan("easy.json", "Neon Drive", "easy", NeonDriveSong.Create(), "HighscoreNeonDrive",
            6f, new Dictionary<string, float> { ["Build"] = 6.5f, ["Cruise"] = 7f, ["Climb"] = 7.5f },
            9f, 0.6f, 8f, 0.9f, 0.8f,
            ["#FF2BD6", "#22E4FF", "#8A5CFF", "#FF7A1A", "#2BFFB0", "#FFE14D"],
            new Dictionary<SectionKind, string[]>
            {
                [SectionKind.Intro] = ["U.......", "........", "L.......", "........"],
                [SectionKind.Build] = ["U...L...", "U...L...", "L...U...", "L...U..."],
                [SectionKind.Main] = ["U...L...", "U...U...", "L...L...", "U...L...", "L...U...", "L.L...U.", "U...L...", "S......."],
                [SectionKind.Drop] = ["U...L...", "L...U..."],
                [SectionKind.Break] = ["U.......", "L......."],
                [SectionKind.Outro] = ["U...L...", "U...L...", "U.......", "L.......", "........", "........", "........", "........"],
            },
            2),
        new LevelPlan("medium.json", "Midnight Circuit", "medium", MidnightCircuitSong.Create(), "HighscoreMidnightCircuit",
            7f, new Dictionary<string, float> { ["Build"] = 7.5f, ["Groove"] = 8f, ["Breather"] = 8.5f, ["Rise"] = 9f },
            10f, 0.5f, 9f, 0.8f, 0.7f,
            ["#4D7CFF", "#B14DFF", "#FF4D9A", "#4DFFEA", "#FFD24D", "#7CFF4D"],
            new Dictionary<SectionKind, string[]>
            {
                [SectionKind.Intro] = ["U...U...", "L...L..."],
                [SectionKind.Build] = ["U.U.L.L.", "U.U.L.L.", "L.L.U.U.", "L.L.U.U."],
                [SectionKind.Main] = ["U.U.L...", "L.U...U.", "L.L.U.U.", "S.....U.", "U...L.L.", "U.L...U.", "L...L.U.", "S......."],
                [SectionKind.Drop] = ["UU..LL..", "LL..UU.."],
                [SectionKind.Break] = ["U...L...", "L...U..."],
                [SectionKind.Outro] = ["U...L...", "L...U...", "U...L...", "L.......", "........", "........", "........", "........"],
            },
            2),
        new LevelPlan("hard.json", "Overdrive", "hard", OverdriveSong.Create(), "HighscoreOverdrive",
            8f, new Dictionary<string, float> { ["Build"] = 8.5f, ["Run"] = 9f, ["Run Higher"] = 9.5f, ["Ignition"] = 10f },
            11f, 0.45f, 10f, 0.7f, 0.6f,
            ["#FF3B30", "#FF9F0A", "#FFD60A", "#FF2D95", "#30D5FF", "#B4FF39"],
            new Dictionary<SectionKind, string[]>
            {
                [SectionKind.Intro] = ["U...L...", "U...L...", "U.L.U.L.", "U.L.U.L."],
                [SectionKind.Build] = ["U.L.U.L.", "UUL.U.LL", "L.U.L.U.", "LLU.L.UU"],
                [SectionKind.Main] = ["U.L.U.L.", "UU.LL.U.", "L.U.S...", "U.L.LU.U", "L.L.U.UL", "S...U.L.", "U.UL.LU.", "L.U.S..."],
                [SectionKind.Drop] = ["UU..LL..", "U.U.L.L.", "LL..UU..", "L.L.U.U."],
                [SectionKind.Break] = ["U...L...", "L.L.U..."],
                [SectionKind.Outro] = ["U.L.U.L.", "U...L...", "U.L.U...", "L.......", "........", "........", "........", "........"],
            },
            1),
    ];
}
