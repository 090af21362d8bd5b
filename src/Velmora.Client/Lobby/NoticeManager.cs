using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>The notice panel: fetches the operator's notice once, when it first starts, and shows its
/// title, its day (in India time, when the backend says when it was set) and its text.</summary>
public sealed class NoticeManager(ScreenServices client) : Component, INoticeScreen
{

    public Text? TitleTxt { get; init; }
    public Text? ContentTxt { get; init; }
    public Text? DateTxt { get; init; }
    /// <summary>Lays the panel out again for the text just shown.</summary>
    public Action? Relayout;

    protected override void OnFirstActive()
    {
        client.Screens.Notice = this;
    }

    protected override void OnDestroy()
    {
        if (client.Screens.Notice == this) client.Screens.Notice = null;
    }

    protected override void Start()
    {
        StartRoutine(client.Rest.GetNoticeData());
    }

    public void Display(NoticeDataStructure data)
    {
        if (TitleTxt is not null) TitleTxt.Content = data.Title ?? "";
        if (ContentTxt is not null) ContentTxt.Content = data.Content ?? "";
        if (DateTxt is not null) DateTxt.Content = DayOf(data.LastUpdated, client.Texts);
        Relayout?.Invoke();
    }

    /// <summary>"24 Dec 2026" ("24 दिस॰ 2026" in Hindi) in India time, or empty when the backend gave no
    /// date or no readable one.</summary>
    public static string DayOf(string? lastUpdated, TextCatalogues? texts = null) =>
        !string.IsNullOrWhiteSpace(lastUpdated) && DateTimeOffset.TryParse(lastUpdated, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at)
            ? texts?.Date(at.UtcDateTime) ?? IndianTime.Date(at.UtcDateTime)
            : "";
}
