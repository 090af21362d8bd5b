using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>Shows a field's caption while the field holds text (the placeholder shows otherwise).</summary>
public sealed class FieldCaption : Component
{
    public InputField Field { get; init; } = null!;
    public Node Caption { get; init; } = null!;

    protected override void LateUpdate()
    {
        bool filled = Field.Text.Length > 0;
        if (Caption.ActiveSelf != filled) Caption.SetVisible(filled);
    }
}
