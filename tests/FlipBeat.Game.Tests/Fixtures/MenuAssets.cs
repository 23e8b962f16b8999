using FlipBeat.Engine;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>An asset library with the menu's music declared (its samples never come), as the game's content has it.</summary>
internal static class MenuAssets
{
    public static AssetLibrary Create(AssetLibrary? assets = null)
    {
        assets ??= new AssetLibrary();
        assets.Add(new AudioClip(MenuScene.MusicClip, 44100, 2, lengthSeconds: 60f));
        return assets;
    }
}
