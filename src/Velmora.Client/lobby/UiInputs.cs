using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>The text fields and switches of the account forms and the lobby, in the shared look.</summary>
public static class UiInputs
{
    public static InputField Field(Node parent, string placeholder, Vector2 size, string name,
        InputField.ContentType content = InputField.ContentType.Standard) =>
        Ui.Input(parent, placeholder, size, content, name);

    public static Toggle Switch(Node parent, string name) => Ui.Toggle(parent, "", false, name);
}
