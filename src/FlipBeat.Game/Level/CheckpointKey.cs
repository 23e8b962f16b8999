using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>In practice, C drops a checkpoint where the run is; the marker shows the last one taken.</summary>
public sealed class CheckpointKey : Behaviour
{
    public const Key DropKey = Key.C;

    /// <summary>Seconds the marker stays up after a checkpoint is taken or gone back to.</summary>
    public const float MarkerTime = 1.5f;

    public GameManager? manager;
    public Text? checkpointText;
    public GameObject? marker;

    private int shownCount;
    private int shownRespawns;
    private float markerLeft;

    protected override void Update()
    {
        if (!manager.IsAlive() || !manager.practice)
        {
            return;
        }
        if (Input.KeyDown(DropKey) && Time.TimeScale == 1f)
        {
            manager.TakeCheckpoint();
        }
        if (manager.checkpoints != shownCount)
        {
            shownCount = manager.checkpoints;
            markerLeft = MarkerTime;
            if (checkpointText.IsAlive() && manager.checkpoint is { } c)
            {
                checkpointText.Value = "CHECKPOINT " + shownCount + " AT " + RetryLoop.Percent(c.Score, manager.end) + "%";
            }
        }
        if (manager.respawns != shownRespawns)
        {
            shownRespawns = manager.respawns;
            markerLeft = MarkerTime;
        }
        markerLeft -= Time.DeltaTime;
        if (marker.IsAlive() && marker.ActiveSelf != markerLeft > 0f)
        {
            marker.SetActive(markerLeft > 0f);
        }
    }
}
