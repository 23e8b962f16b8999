using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Spawns the decor pieces on the corridor's two lines and pulses them on the bass.</summary>
public sealed partial class MiscManager : Behaviour
{
    public Transform? up;
    public Transform? down;
    public static Vector3 upV;
    public static Vector3 downV;
    public float timeBetween;
    public List<SizeBeat> beats = new();
    public GameObject? bea;
    private bool canSpawn = true;
    public int amount = 2;
}
