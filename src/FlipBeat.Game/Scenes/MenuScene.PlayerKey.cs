using System.Numerics;
using FlipBeat.Engine;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

public static partial class MenuScene
{
    public const string KeySecretNote = "The key file is your secret: whoever has it can post under your name.";

    /// <summary>
    /// The player's key, which makes their name on the online board theirs: export writes it to a file to carry to a
    /// new machine, import takes one from a path typed in the field (empty: the file export writes).
    /// </summary>
    private static void PlayerKeyRow(World w, Transform page, Parts parts, float y)
    {
        var row = Panel(w, "PlayerKeyRow", page, Top, new Vector2(0f, y), new Vector2(1100f, 100f), TileFill);
        var r = row.Transform;
        Label(w, "Caption", r, Left, new Vector2(40f, 0f), new Vector2(460f, 60f), "PLAYER KEY", 40f, Color.White, TextAlign.Left, true);
        var fieldBack = Rect(w, "KeyPathField", page, Top, new Vector2(0f, y + 115f), new Vector2(1100f, 70f));
        var field = fieldBack.AddComponent<InputField>();
        var fieldImage = fieldBack.AddComponent<Image>();
        fieldImage.Color = TileFill;
        fieldImage.Roundness = 0.2f;
        field.Placeholder = "Key file to import (empty: the exported one)";
        field.CharacterLimit = 400;
        field.FontSize = 30f;
        var status = Label(w, "KeyStatus", page, Top, new Vector2(0f, y + 200f), new Vector2(1500f, 80f), KeySecretNote, 28f, Soft);
        status.Wrap = true;
        string Name() => w.Services.Store.GetString(SaveKeys.SavedName);
        void Show(KeyFileAnswer answer)
        {
            status.Value = answer.Message;
            status.Color = answer.Done ? Gold : Red;
        }
        Remember(parts, Button(w, "KeyExport", r, Right, new Vector2(-250f, 0f), new Vector2(210f, 76f), "EXPORT",
            () => Show(w.Services.KeyFiles.Export(Name())), Soft, 34f));
        Remember(parts, Button(w, "KeyImport", r, Right, new Vector2(-30f, 0f), new Vector2(210f, 76f), "IMPORT",
            () => Show(w.Services.KeyFiles.Import(field.Text, Name())), Soft, 34f));
        field.OnSubmit = () => Show(w.Services.KeyFiles.Import(field.Text, Name()));
    }
}
