/*
 * Separates asking for permission from scheduling and cancelling the reminders.
 */
namespace Klondike.Services.Interfaces;

/// <summary>Reminder notifications.</summary>
public interface INotificationService
{
    void RequestPermission();

    void ScheduleNotifications();

    void CancelAllNotifications();
}
