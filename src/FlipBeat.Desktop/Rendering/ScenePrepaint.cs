using FlipBeat.Engine;
using EImage = FlipBeat.Engine.Image;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// Paints the sprites a freshly opened scene shows or may show, on workers, so its frames only upload them. A sprite
/// the main thread reaches first is simply painted there as well; the pixels come out the same.
/// </summary>
public static class ScenePrepaint
{
    /// <summary>
    /// Gathers the sprites now (call on the thread that owns the world) and paints them in the background; with
    /// the window's textures at hand, also makes their pictures ready to upload, so no painted copy outlives it.
    /// </summary>
    public static Task Start(World world, TextureCache? textures = null)
    {
        var sprites = new HashSet<Sprite>();
        // By index: a level holds thousands of objects, and an enumerator for each would be most of the work.
        var objects = world.Objects;
        for (var k = 0; k < objects.Count; k++)
        {
            var o = objects[k];
            // Inactive objects and templates too: what they show appears later, mid-scene.
            if (o.IsDestroyed)
            {
                continue;
            }
            var components = o.Components;
            for (var m = 0; m < components.Count; m++)
            {
                var c = components[m];
                if (c is IShowsSprites shows)
                {
                    var shown = shows.SpritesShown;
                    for (var i = 0; i < shown.Count; i++)
                    {
                        if (shown[i] is { HasPixels: true, HostHandle: null })
                        {
                            sprites.Add(shown[i]);
                        }
                    }
                }
                var sprite = c switch
                {
                    SpriteRenderer r => r.Sprite,
                    EImage i => i.Sprite,
                    ParticleEmitter e => e.Sprite,
                    _ => null,
                };
                // One with a texture already needs no painting.
                if (sprite is { HasPixels: true, HostHandle: null })
                {
                    sprites.Add(sprite);
                }
            }
        }
        if (sprites.Count == 0)
        {
            return Task.CompletedTask;
        }
        textures?.BeginPreparing();
        return Task.Run(() =>
        {
            try
            {
                Parallel.ForEach(sprites, s =>
                {
                    if (textures is null)
                    {
                        s.GetPixels();
                    }
                    else
                    {
                        textures.Prepare(s);
                    }
                });
            }
            finally
            {
                textures?.EndPreparing();
            }
            if (textures is null)
            {
                // Painting leaves a hundred megabytes of buffers behind, which no collection would give back to
                // the system for a long while; a compacting one now costs a short pause, as little is left alive.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        });
    }
}
