using FlipBeat.Engine;

namespace FlipBeat.Desktop.Demo;

/// <summary>
/// Puts the song clock through what upsets it: a frame that hangs for a second, a pause and a resume,
/// a shorter hang. Run with --sync-report to see that the clock and the music still agree.
/// </summary>
public sealed class DemoSyncScript : Behaviour
{
    public AudioSource? song;

    private int _step;

    protected override void Update()
    {
        var t = Time.UnscaledTime;
        switch (_step)
        {
            case 0 when t >= 1.5f:
                Thread.Sleep(1000);
                _step++;
                break;
            case 1 when t >= 3.5f:
                song?.Pause();
                _step++;
                break;
            case 2 when t >= 4.5f:
                song?.UnPause();
                _step++;
                break;
            case 3 when t >= 5.5f:
                Thread.Sleep(500);
                _step++;
                break;
        }
    }
}
