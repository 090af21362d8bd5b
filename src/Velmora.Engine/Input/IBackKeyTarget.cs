namespace Velmora.Engine.Input;

/// <summary>A shown panel that the back key closes (the UI's back-key component).</summary>
public interface IBackKeyTarget
{
    bool IsDestroyed { get; }

    /// <summary>False while the panel is hidden: the back key passes it by.</summary>
    bool IsActiveAndEnabled { get; }

    /// <summary>Closes the panel as its close control would.</summary>
    void Close();
}
