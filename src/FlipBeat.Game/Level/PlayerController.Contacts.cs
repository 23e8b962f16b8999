using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

// What a contact means, the end of the level, and the reset and entry slide at a level start.
public sealed partial class PlayerController
{
    protected override void OnContact(Contact c)
    {
        if (c.Tag == "Enemy" && !dead && !invinsible)
        {
            Die();
        }
        else if (c.Tag == "Coin" && !dead)
        {
            coins++;
            if (collectCoin.clip is not null)
            {
                PlaySound(collectCoin);
            }
        }
        else if (c.Name == "Portal")
        {
            StartSequence(Victory());
        }
        else if (c.Name.Contains("Star", StringComparison.Ordinal))
        {
            if (manager.IsAlive())
            {
                manager.starScore += Services.Random.Range(5, 8);
            }
            stars++;
        }
    }

    private void Die()
    {
        var store = Services.Store;
        var keepsNothing = manager.IsAlive() && manager.KeepsNothing;
        if (!keepsNothing)
        {
            store.SetInt(SaveKeys.Stars, store.GetInt(SaveKeys.Stars) + stars);
        }
        canSwitch = false;
        flying = false;
        if (manager.IsAlive())
        {
            manager.speed = 0f;
        }
        dead = true;
        if (manager.IsAlive())
        {
            manager.SlowDown();
        }
        SetSpriteShown(false);
        if (explosionFX.IsAlive())
        {
            var fx = Instantiate(explosionFX, Transform.Position, 0f);
            Destroy(fx, 5f);
            fx.Transform.LocalScale = -Transform.LocalScale;
        }
        PlaySound(explosionSFX);
        if (particleSystemA.IsAlive())
        {
            particleSystemA.Emitting = false;
        }
        SetActive(airplane, false);
        SetActive(player, false);
        if (keepsNothing)
        {
            return;
        }

        var name = store.GetString(SaveKeys.SavedName);
        var leaderboard = Services.Leaderboard;
        leaderboard.AddScore(name, RoundedScore());
        // Only a server's list gives a place: offline the player is always first among their own scores.
        if (!leaderboard.ListIsFromServer)
        {
            return;
        }
        // The last occurrence of the name wins; an absent name leaves the stored place alone.
        var list = leaderboard.List();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].PlayerName == name)
            {
                store.SetInt(SaveKeys.LeaderboardPlace, i + 1);
            }
        }
    }

    private int RoundedScore() => manager.IsAlive() ? Maths.RoundToInt(manager.score) : 0;

    private IEnumerator<Wait> Victory()
    {
        if (!(manager.IsAlive() && manager.KeepsNothing))
        {
            Services.Leaderboard.AddScore(Services.Store.GetString(SaveKeys.SavedName), RoundedScore());
        }
        return Delayed<PlayerController>.Call(2f, this, static p =>
        {
            if (p.manager.IsAlive())
            {
                p.manager.Victory();
            }
        });
    }

    /// <summary>The end of the level: ten seconds of pull toward the portal; the director starts one every frame it holds.</summary>
    public IEnumerator<Wait> End() => Pull.Rent(this);

    // The first step of a pull: the end animation, the level's record and the trail stop.
    private void BeginPull()
    {
        if (playerSpriteAnimator.IsAlive())
        {
            playerSpriteAnimator.SetTrigger("End");
        }
        canSwitch = false;
        if (manager.IsAlive() && !manager.KeepsNothing)
        {
            var store = Services.Store;
            // Rewritten by every copy of this sequence; skip writes that change nothing.
            if (store.GetInt(manager.highscoreString) != manager.end)
            {
                store.SetInt(manager.highscoreString, manager.end);
            }
        }
        if (particleSystemA.IsAlive())
        {
            particleSystemA.Emitting = false;
        }
    }

    private void PullStep()
    {
        if (portal.IsAlive())
        {
            Transform.Position = Maths.MoveTowards(Transform.Position, portal.Position, lerpToPortalSpeed);
        }
    }

    /// <summary>
    /// The steps of <see cref="End"/>: each frame counts the time down and moves the runner, until the count
    /// is below zero after a move. Started every frame while the end holds, so they are pooled.
    /// </summary>
    private sealed class Pull : PooledRoutine<Pull>
    {
        private PlayerController? _runner;
        private float _t;
        private bool _begun;

        public static Pull Rent(PlayerController runner)
        {
            var pull = Rent();
            pull._runner = runner;
            pull._t = 10f;
            pull._begun = false;
            return pull;
        }

        protected override bool Step(out Wait wait)
        {
            var runner = _runner!;
            wait = Wait.NextFrame;
            if (!_begun)
            {
                _begun = true;
                runner.BeginPull();
            }
            else if (_t < 0f)
            {
                return false;
            }
            _t -= runner.Time.DeltaTime;
            runner.PullStep();
            return true;
        }

        protected override void Clear() => _runner = null;
    }

    public void Restart()
    {
        if (dead)
        {
            return;
        }
        if (boost.IsAlive())
        {
            boost.Emitting = false;
        }
        SetEnabled(airplaneCollider, false);
        SetEnabled(mainCol, true);
        SetActive(airplane, false);
        StartSequence(slideOut());

        if (sprite.IsAlive())
        {
            sprite.Enabled = true;
            sprite.Sprite = RunnerSprite();
        }
        if (particleSystemA.IsAlive())
        {
            particleSystemA.GameObject.SetActive(true);
        }
        dead = false;
        var t = Transform;
        t.Rotation = 0f;
        t.Position = new Vector3(t.Position.X, BottomY(), 0f);
        t.LocalScale = s_formScale;
        flying = false;
    }

    // The equipped skin, looked up by its name among the assets; the default runner without one.
    private Sprite? RunnerSprite()
    {
        var skins = Skins.instance;
        if (skins.IsAlive() && skins.player is not null)
        {
            return World.Assets.LoadSprite(skins.player.Name);
        }
        return defaultCharacter;
    }

    private float BottomY() => bottomPos.IsAlive() ? bottomPos.Position.Y : Transform.Position.Y;

    private IEnumerator<Wait> slideOut()
    {
        canSwitch = false;
        var t = Transform;
        t.Position = new Vector3(slideOutBegin.X, BottomY(), 0f);
        var left = 2f;
        do
        {
            left -= Time.DeltaTime;
            var y = BottomY();
            t.Position = Maths.Lerp(t.Position, new Vector3(slideOutEnd.X, y, 0f), slideOutSpeed);
            t.Position = new Vector3(t.Position.X, y, 0f);
            yield return Wait.NextFrame;
        }
        while (left >= 0f);
        canSwitch = true;
    }
}
