namespace FlipBeat.Engine;

public sealed class World
{
}
