using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;
using Velmora.Client.Texts;

namespace Velmora.Client.Lobby;

/// <summary>
/// The in-window picture chooser: lists the subfolders and PNG/JPEG files of a folder, opens a
/// folder on a tap and hands a tapped file to the caller. It reads nothing but the listing.
/// </summary>
/// <param name="texts">the catalogues the chooser's lines are worded from.</param>
public sealed class ImageFileChooser(TextCatalogues texts) : Component
{
    public Text FolderText { get; init; } = null!;
    public Node List { get; init; } = null!;
    public string Folder { get; private set; } = "";
    private Action<string>? _picked;

    public void Open(string title, Action<string> picked, string? folder = null)
    {
        _picked = picked;
        Node.SetVisible(true);
        var heading = Node.FindDeep("Card/Title")?.Get<Text>();
        if (heading is not null) LocalText.Plain(heading, title);
        Show(folder ?? (Folder.Length > 0 ? Folder : ImageFolderListing.StartFolder()));
    }

    public void GoUp()
    {
        var parent = Directory.GetParent(Folder);
        if (parent is not null) Show(parent.FullName);
    }

    public void Show(string folder)
    {
        Folder = folder;
        FolderText.Content = folder;
        List.DestroyChildren();
        var entries = ImageFolderListing.List(folder, out var error);
        if (error is not null) Game.Log.Warn("ImageFileChooser", $"cannot list {folder}: {error}");
        if (entries.Count == 0)
        {
            Ui.Label(List, texts[error is null ? "profile.no_pictures" : "profile.folder_unreadable"], Theme.BodySize, Theme.TextMuted, box: new Vector2(880, 100));
            return;
        }
        foreach (var entry in entries)
        {
            var e = entry;
            var row = Ui.Button(List, (e.IsFolder ? "▸ " : "") + e.Name, new Vector2(880, 104),
                e.IsFolder ? ButtonColors.Secondary : ButtonColors.Info, () => Choose(e), "Entry");
            row.Node.GetInChildren<Text>()!.Alignment = TextAnchor.MiddleLeft;
        }
    }

    private void Choose(ImageFolderEntry entry)
    {
        if (entry.IsFolder)
        {
            Show(entry.FullPath);
            return;
        }
        Node.SetVisible(false);
        _picked?.Invoke(entry.FullPath);
    }
}
