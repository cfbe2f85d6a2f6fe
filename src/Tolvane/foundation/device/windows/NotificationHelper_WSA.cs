using System.Globalization;

namespace Tolvane.Foundation;

/// <summary>Local notifications of a Windows build: describes a toast and schedules nothing.</summary>
public sealed class NotificationHelper_WSA : Singleton<NotificationHelper_WSA>
{
    public void ClearAlNotifications() { }
    public void RemoveAllScheduledNotifications() { }

    /// <summary>Returns the toast description a Windows build would schedule.</summary>
    public string SetNotification(string mTitle, string mText, string mIntentData, string imageName, int mFireTimeToAddInMinutes, DateTime fireTimeArg)
    {
        var at = fireTimeArg.AddMinutes(mFireTimeToAddInMinutes);
        return $"<toast launch=\"{mIntentData}\"><visual><binding template=\"ToastGeneric\"><text>{mTitle}</text><text>{mText}</text>" +
               $"<image src=\"{imageName}\"/></binding></visual></toast>@{at.ToString("O", CultureInfo.InvariantCulture)}";
    }
}
