/*
 * Pins down that the notification service only writes logs: of four calls, just the two to
 * ScheduleNotifications leave a line, an information one each, and asking for permission
 * beforehand does not change that.
 */
using Klondike.Services;
using Microsoft.Extensions.Logging;

namespace Klondike.Tests.Device;

public sealed class NotificationServiceTests
{
    [Fact]
    public void Scheduling_only_logs_an_information_line_each_time_and_the_rest_does_nothing()
    {
        using var log = new LogCapture();
        var service = new NotificationService();

        service.RequestPermission();
        service.ScheduleNotifications();
        service.CancelAllNotifications();
        service.ScheduleNotifications();

        Assert.Equal(
            [(LogLevel.Information, "Notifications are not authorized yet, skipping schedule."), (LogLevel.Information, "Notifications are not authorized yet, skipping schedule.")],
            log.Lines);
    }
}
