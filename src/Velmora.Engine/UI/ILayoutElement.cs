namespace Velmora.Engine.UI;

/// <summary>A component that sizes its own node (a nested layout, a text fitter). A layout
/// asks its children's elements to size themselves before it places them, so a whole tree is
/// laid out in one frame.</summary>
public interface ILayoutElement
{
    void UpdateSize();
}
