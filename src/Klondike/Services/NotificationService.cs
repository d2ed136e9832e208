/*
 * Satisfies the notification contract without touching the device: permission and cancel requests
 * do nothing, and scheduling only writes an info log line.
 */
using Klondike.Engine.Logging;
using Klondike.Services.Interfaces;

namespace Klondike.Services;

/// <summary>Reminder notifications, which this game never schedules.</summary>
public sealed class NotificationService : INotificationService
{
    public void RequestPermission()
    {
    }

    public void ScheduleNotifications() => Log.Info("Notifications are not authorized yet, skipping schedule.");

    public void CancelAllNotifications()
    {
    }
}
