using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Clears the name page's message once the field holds a name of a valid length, so an old complaint does not stay.</summary>
public sealed class NameCommentWatch : Behaviour
{
    public InputField? field;
    public Text? comment;

    protected override void Update()
    {
        if (field is null || comment is null || comment.Value.Length == 0)
        {
            return;
        }
        var n = field.Text.Length;
        if (n >= MenuManager.MinNameLength && n <= MenuManager.MaxNameLength)
        {
            comment.Value = "";
        }
    }
}
