using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>What <see cref="TextureCache"/> asks of the graphics library.</summary>
internal interface ITextureUploads
{
    Texture2D Load(Sprite sprite);

    /// <summary>The sprite's new pixels into its texture (the texture as it is afterwards).</summary>
    Texture2D Update(Texture2D texture, Sprite sprite);

    void Unload(Texture2D texture);
}
