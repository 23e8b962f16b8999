/*
 * Takes text lines, such as RequireClip's report of a missing sound.
 */
namespace FlipBeat.Engine;

public interface ILog
{
    void Write(string line);
}
