using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

// The director's clock: the distance, the level's end and the beat chart's dispatch.
public sealed partial class GameManager
{
    private const float LabelPulse = 1.3f;
    private const float LabelEase = 0.05f;
    private const float SongVolume = 0.4f;

    // The whole distance the label last showed, so its text is only rebuilt when it changes.
    private int shownScore;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        seconds += dt;
        Time.TargetFrameRate = 60;

        var playerDead = player.IsAlive() && player.dead;
        if (playerDead)
        {
            canSpawn = false;
            speed = 0f;
            countUp = false;
        }

        PulseScoreLabel();
        FollowMusicSetting();

        if (canSpawn)
        {
            score += dt;
        }
        ShowScore();
        time += dt;

        if (score >= end && !playerDead)
        {
            ReachEnd();
        }

        if (recordingChart && Input.KeyDown(Key.Space))
        {
            recordedChart.Add(new Beat { name = "Beat", time = Time.TimeSinceStart });
        }

        if (!canSpawn || !countUp)
        {
            return;
        }
        if (practice && SectionStarts())
        {
            TakeCheckpoint();
        }
        DispatchChart();
    }

    private void PulseScoreLabel()
    {
        var rounded = Maths.RoundToInt(score);
        var label = scoreText.IsAlive() ? scoreText.Transform : null;
        if (rounded != lastScore)
        {
            lastScore = rounded;
            if (label is not null)
            {
                label.LocalScale = new Vector3(LabelPulse);
            }
        }
        if (label is not null)
        {
            label.LocalScale = Maths.Lerp(label.LocalScale, Vector3.One, LabelEase);
        }
    }

    private void FollowMusicSetting()
    {
        if (!audioA.IsAlive())
        {
            return;
        }
        var music = Services.Store.GetString(SaveKeys.Music);
        if (music == SaveKeys.Off)
        {
            audioA.Volume = 0f;
        }
        else if (music == SaveKeys.On)
        {
            audioA.Volume = SongVolume;
        }
    }

    private void ShowScore()
    {
        var rounded = Maths.RoundToInt(score);
        if (rounded != shownScore && scoreText.IsAlive())
        {
            shownScore = rounded;
            scoreText.Value = NumberText.Of(rounded);
        }
    }

    private void ReachEnd()
    {
        canSpawn = false;
        if (portalGO.IsAlive())
        {
            portalGO.SetActive(true);
        }
        // Started again every frame while the end holds: the pulls toward the portal add up.
        if (player.IsAlive())
        {
            StartSequence(player.End());
        }
        speed = 0f;
        score = end;
    }

    /// <summary>The lists as they stand now, so a list a test or a tool swaps in is walked from its cursor.</summary>
    private ChartLists Chart => new(speedUp, spawnPipes, beats, bass, beatOffset, pipeOffset, bassOffset);

    private void DispatchChart()
    {
        var cues = chart.Advance(Chart, time);
        if (cues.SpeedUpValues is { } next)
        {
            SpeedUp(next.i1, next.i2, ChartCursor.SpeedUpShows(seconds, dropTime));
        }

        if (cues.Spawn)
        {
            spawn(cues.Obstacle);
        }

        if (cues.MainBeat)
        {
            if (colorBeat.IsAlive())
            {
                colorBeat.Beat();
            }
            for (var i = 0; i < wallControllers.Count; i++)
            {
                var wall = wallControllers[i];
                if (wall.IsAlive())
                {
                    // The wall's own: its pulse ends with it, so a wall made again later never hears an old one.
                    wall.StartSequence(wall.Beat());
                }
            }
        }

        if (cues.BassBeat && misc.IsAlive())
        {
            misc.Beat();
        }
    }

    public void SpeedUp(float i1, float i2, bool speedup)
    {
        if (!canSpawn && !countUp)
        {
            return;
        }
        if (ColorManager.instance.IsAlive())
        {
            ColorManager.instance.whichColor += 1f;
        }
        if (!speedup)
        {
            return;
        }
        if (background.IsAlive())
        {
            background.speed += 10f;
        }
        ShowSpeedUpNotice();
        if (ChartCursor.SpeedUpEases(seconds, dropTime))
        {
            timeBetweenSpawns = MathF.Max(timeBetweenSpawns - i2, timeBetweenSpawnLimit);
            StartSequence(lerpSpeed(i1, SpeedEase.Factor));
        }
    }

    private void ShowSpeedUpNotice()
    {
        // Only a picture over the game (it takes no click): a world nobody sees makes none.
        if (!speedUpGO.IsAlive() || World.Drawing.Undrawn)
        {
            return;
        }
        var notice = Instantiate(speedUpGO, Vector3.Zero, 0f);
        if (canvas.IsAlive())
        {
            notice.Transform.SetParent(canvas, worldPositionStays: false);
        }
        notice.Transform.LocalPosition = Vector3.Zero;
        notice.SetActive(true);
        Destroy(notice, 3f);
    }

    public void SpawnStar(bool up)
    {
        if (Services.Random.Range(0, 100) > 24)
        {
            return;
        }
        var point = up ? upperStarPoint : bottomStarPoint;
        if (!starGO.IsAlive() || !point.IsAlive())
        {
            return;
        }
        var made = Instantiate(starGO, point.Position, point.Rotation);
        var star = made.GetComponent<Star>();
        if (star is not null)
        {
            stars.Add(star);
        }
    }

    /// <param name="what">What the entry after the cued one says; null when the last entry was cued.</param>
    private void spawn(Obstacle? what)
    {
        if (!canSpawn || what is not { } obstacle)
        {
            return;
        }
        if (World.ReusesCopies)
        {
            // A world that makes gone copies again would list a wall made again twice: the gone ones are let go
            // before anything is made.
            wallControllers.RemoveAll(static w => !w.IsAlive());
            stars.RemoveAll(static s => !s.IsAlive());
        }
        GameObject? made;
        if (obstacle.Kind == ObstacleKind.Smasher)
        {
            var point = Services.Random.Range(0, 2) == 1 ? upperSmasher : lowerSmasher;
            made = Copy(smasherGO, point);
        }
        else
        {
            var template = wallGO;
            if (ChartCursor.MaySplit(score, dropTime) && Services.Random.Range(0, 100) < 40)
            {
                template = weirdWallGO;
            }
            var upper = obstacle.Edge == ObstacleEdge.Upper;
            made = Copy(template, upper ? upperWallPoint : bottomWallPoint);
            SpawnStar(!upper);
            StartSequence(SpawnCoin(upper ? 1 : 0));
        }
        var wall = made?.GetComponent<WallController>();
        if (wall is not null)
        {
            wallControllers.Add(wall);
            if (drop)
            {
                wall.Drop();
            }
        }
    }

    private GameObject? Copy(GameObject? template, Transform? point) =>
        template.IsAlive() && point.IsAlive() ? Instantiate(template, point.Position, point.Rotation) : null;

    private IEnumerator<Wait> SpawnCoin(int side) => CoinSpawn.Rent(this, side);

    /// <summary>The steps of <see cref="SpawnCoin"/>: a wait of the spawn gap, then the coin; one per wall, so pooled.</summary>
    private sealed class CoinSpawn : PooledRoutine<CoinSpawn>
    {
        private GameManager? _director;
        private int _side;
        private bool _waited;

        public static CoinSpawn Rent(GameManager director, int side)
        {
            var spawn = Rent();
            spawn._director = director;
            spawn._side = side;
            spawn._waited = false;
            return spawn;
        }

        protected override bool Step(out Wait wait)
        {
            var d = _director!;
            wait = Wait.For(d.timeBetweenSpawns);
            if (_waited)
            {
                d.Copy(d.coinGO, _side == 1 ? d.upperStarPoint : d.bottomStarPoint);
                return false;
            }
            _waited = true;
            return true;
        }

        protected override void Clear() => _director = null;
    }

    public IEnumerator<Wait> lerpSpeed(float lerpTo, float lerpSpeed) => SpeedLerp.Rent(this, new SpeedEase(lerpTo, lerpSpeed));

    /// <summary>The steps of <see cref="lerpSpeed"/>, one ease a frame; a dead runner holds the speed at 0.</summary>
    private sealed class SpeedLerp : PooledRoutine<SpeedLerp>
    {
        private GameManager? _director;
        private SpeedEase _ease;

        public static SpeedLerp Rent(GameManager director, SpeedEase ease)
        {
            var lerp = Rent();
            lerp._director = director;
            lerp._ease = ease;
            return lerp;
        }

        protected override bool Step(out Wait wait)
        {
            var d = _director!;
            wait = Wait.NextFrame;
            if (_ease.Step(ref d.speed, d.Time.DeltaTime))
            {
                return false;
            }
            if (d.player.IsAlive() && d.player.dead)
            {
                d.speed = 0f;
            }
            return true;
        }

        protected override void Clear() => _director = null;
    }

    public IEnumerator<Wait> playBeats()
    {
        if (!playerIsDead)
        {
            yield return Wait.For(waitSongTime);
        }
        StartSong();
        canSpawn = true;
        if (!playerIsDead)
        {
            yield return Wait.For(dropTime - waitSongTime);
        }
        if (!playerIsDead)
        {
            Drop();
        }
        yield return Wait.For(playerFlyEnd - dropTime);
        EndDrop();
    }

    private void StartSong()
    {
        if (!audioA.IsAlive())
        {
            return;
        }
        audioA.Clip = song;
        audioA.Pitch = 1f;
        audioA.Volume = Services.Store.GetString(SaveKeys.Music) == SaveKeys.On ? SongVolume : 0f;
        audioA.Play();
        // The wait ends on a frame's edge, a little after waitSongTime; the song starts that far in, so a chart
        // time is the song's position plus waitSongTime exactly, at any frame rate.
        audioA.Time = MathF.Max(0f, time - waitSongTime);
    }
}
