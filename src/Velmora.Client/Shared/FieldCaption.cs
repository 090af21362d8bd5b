using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>Shows a field's caption while the field holds text (the placeholder shows otherwise).</summary>
public sealed class FieldCaption : Component
{
    public InputField field = null!;
    public Node caption = null!;

    protected override void LateUpdate()
    {
        bool filled = field.text.Length > 0;
        if (caption.ActiveSelf != filled) caption.SetActive(filled);
    }
}
