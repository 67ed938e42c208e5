namespace Vialora.Notifications;

/// <summary>One title and text of the remote "notifications" list.</summary>
public sealed record NotifyItemInfo(string Title, string Content);
