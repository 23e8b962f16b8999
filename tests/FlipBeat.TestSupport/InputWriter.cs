namespace FlipBeat.Engine.Testing;

/// <summary>Writes a frame's input as a player's finger would, before the frame is stepped.</summary>
public delegate void InputWriter(World world, ref InputSnapshot input);
