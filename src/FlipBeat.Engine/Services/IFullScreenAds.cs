/*
 * Full-screen ads reached through Services, with readiness polled by the caller.
 */
namespace FlipBeat.Engine;

public interface IFullScreenAds
{
    void Initialize(string gameId, bool testMode);

    bool IsReady();

    void Show();
}
