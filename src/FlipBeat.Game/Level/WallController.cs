using System.Collections;
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A wall obstacle: pulses toward the middle on the beat; a split wall opens apart as it nears the runner.</summary>
public sealed partial class WallController : Behaviour
{
    public float beatSize = 10f;
    private float beatPos;
    public float slerpSpeed = 0.125f;
    private float originalPos;
    public GameObject? glow;
    public GameObject? glow2;
    public GameObject? spikes;
    public GameObject? spikes2;
    public bool weirdWall;
    public float weirdwallSeperateX;
    public GameObject? topwall;
    public GameObject? bottomWall;
    public Vector3 topWallPosition;
    public Vector3 bottomWallPosition;
    public Vector3 topWallDefaultPosition;
    public Vector3 bottomWallDefaultPosition;
    public float WallLerpSpeed;
    private bool isSeperating;
}
