using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>What makes one level: the director's tuning, the beat chart, the colours and the song.</summary>
public sealed class LevelSetup
{
    public string sceneName = "Level";
    public string highscoreString = "Level";
    public float waitSongTime = 1f;
    public float beatOffset;
    public float pipeOffset;
    public float bassOffset;
    public float startingSpeed = 4f;
    public float dropTime = 30f;
    public float playerFlyEnd = 45f;
    public float dropSpeed = 7f;
    public float dropTimeBetweenSpawns = 0.8f;
    public float endDropSpeed = 5f;
    public float endDropTimeBetweenSpawns = 1f;
    public float timeBetweenSpawnLimit = 0.8f;
    public int end = 170;

    public List<Beat> beats = new();
    public List<Beat> speedUp = new();
    public List<Beat> spawnPipes = new();
    public List<Beat> bass = new();
    public List<Beat> coins = new();

    public List<Color> colors = new() { Color.FromHex("#ff2d95"), Color.FromHex("#00e5ff"), Color.FromHex("#b4ff39") };
    public float colorSpeed = 1f;
    public float colorLerpSpeed = 0.05f;

    /// <summary>The level's song; when unset, a silent clip as long as the level.</summary>
    public AudioClip? song;

    /// <summary>Addresses of the screens' link buttons.</summary>
    public string link = "https://flipbeat.example/";
}
