using Engine;
using Engine.Testing;
using Platform;
using Quorvik.CentrilizedManager;
using Quorvik.ZephFramework;
using Xunit;

namespace Framework.Tests;

public class ReminderTests
{
    static readonly DateTime Noon = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Local);

    static TestHost Showcase(Action? before = null)
    {
        var host = new TestHost(ShellFixture.BuildList());
        DeviceClock.Freeze(Noon);
        before?.Invoke();
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        return host;
    }

    [Fact]
    public void Minimising_schedules_three_reminders_on_their_channels_and_restoring_cancels_them()
    {
        using var host = Showcase();
        Assert.Equal(["first_comeback", "second_comeback", "third_comeback"], LocalNotifications.Channels.Select(c => c.Id));
        Assert.Equal("12 hours after game closed", LocalNotifications.Channels[1].Description);
        Assert.All(LocalNotifications.Channels, c => Assert.Equal((4, 0), (c.Importance, c.LockScreenVisibility)));
        Assert.Empty(LocalNotifications.Pending);

        host.Pause(true);
        var pending = LocalNotifications.Pending;
        Assert.Equal(["first_comeback", "second_comeback", "third_comeback"], pending.Select(p => p.ChannelId));
        Assert.Equal([Noon.AddHours(6), Noon.AddHours(12), Noon.AddHours(24)], pending.Select(p => p.FireTime));
        Assert.All(pending, p =>
        {
            Assert.Equal("Your chickens need you!", p.Title);
            Assert.Equal("notifications_box", p.SmallIcon);
            Assert.Null(p.RepeatSeconds);
            Assert.Contains(p.Text, ShowcaseMore.Last!.Comeback.notificationTexts);
        });
        Assert.True(File.Exists(Path.Combine(host.DataPath, LocalNotifications.FileName)));
        var calls = File.ReadAllLines(Path.Combine(host.DataPath, LocalNotifications.RecordFileName));
        Assert.Equal(3, calls.Count(l => l.Contains("\"call\":\"send\"", StringComparison.Ordinal)));

        // Leaving again later replaces the three, counted from the last departure.
        DeviceClock.Advance(TimeSpan.FromMinutes(30));
        host.Quit();
        Assert.Equal(3, LocalNotifications.Pending.Count);
        Assert.Equal(Noon.AddMinutes(30).AddHours(6), LocalNotifications.Pending[0].FireTime);

        host.Pause(false);
        Assert.Empty(LocalNotifications.Pending);
        Assert.True(host.Logged("Cancel Notifications"));
    }

    [Fact]
    public void With_a_folder_in_place_of_the_notification_file_reminders_go_on_in_memory_and_one_sentence_names_it()
    {
        var folder = "";
        using var host = Showcase(() => Directory.CreateDirectory(folder = Path.Combine(DataPaths.PersistentDataPath, LocalNotifications.FileName)));
        host.Pause(true);
        Assert.Equal(3, LocalNotifications.Pending.Count);
        host.Pause(false);
        Assert.Empty(LocalNotifications.Pending);
        host.Pause(true);
        host.Quit();
        Assert.Equal(3, LocalNotifications.Pending.Count);

        var said = Assert.Single(host.Logs, e => e.Message.Contains(LocalNotifications.FileName));
        Assert.Equal($"The pending notifications file {folder} cannot be used (it is a folder); reminders are kept in memory until the program ends.", said.Message);
        Assert.Empty(host.Errors);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void A_stored_2_shows_the_switch_off_keeps_scheduling_and_stays_2_until_the_player_switches()
    {
        using var host = Showcase(() => Prefs.SetInt("NotifcationsRegistered", 2));
        var more = ShowcaseMore.Last!;
        host.TapOn(more.Tab);
        var toggle = more.Reminders.GetComponent<Toggle>()!;
        Assert.False(toggle.isOn);
        Assert.False(more.Reminders.statusOn!.activeSelf);
        Assert.Equal(2, Prefs.GetInt("NotifcationsRegistered"));
        host.Pause(true);
        Assert.Equal(3, LocalNotifications.Pending.Count);
        host.Pause(false);

        // The player turns it on, then off: stored 1, then 0, and leaving schedules nothing.
        host.TapOn(more.Reminders);
        Assert.Equal(1, Prefs.GetInt("NotifcationsRegistered"));
        Assert.True(host.Logged("Toggle value : True"));
        host.TapOn(more.Reminders);
        Assert.Equal(0, Prefs.GetInt("NotifcationsRegistered"));
        Assert.True(more.Reminders.statusOff!.activeSelf);
        host.Pause(true);
        Assert.Empty(LocalNotifications.Pending);
    }

    [Fact]
    public void The_lock_a_past_time_and_the_daily_id_are_honoured()
    {
        using var host = Showcase();
        var sender = Zeph.Notifications!;
        Prefs.SetInt("NOTIFLOCK", 1);
        sender.CreateNotification(60, "Hi", "T");
        Assert.Empty(LocalNotifications.Pending);
        Prefs.SetInt("NOTIFLOCK", 0);
        sender.CreateNotification(Noon.AddMinutes(-1), "Hi", "T");
        Assert.Empty(LocalNotifications.Pending);
        sender.CreateNotification(60, "", "T");
        sender.CreateNotification(60, "Once", "T", "first_comeback");
        var pending = LocalNotifications.Pending;
        Assert.Equal(86400d, pending[0].RepeatSeconds);
        Assert.Equal("ti tiri tiri ti ri... umh!", pending[0].Text);
        Assert.Equal("daily_notify", pending[0].ChannelId);
        Assert.Null(pending[1].RepeatSeconds);
        Assert.True(host.Logged("Notification Registered"));
    }

    [Fact]
    public void A_second_reminder_schedule_removes_its_own_parent_and_still_registers_and_cancels()
    {
        using var host = Showcase();
        Zeph.Notifications!.CreateNotification(60, "x", "T");
        var parent = new SceneObject("MoreReminders");
        var child = new SceneObject("GameNotifications");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<GameNotifications>();
        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.Empty(LocalNotifications.Pending);
        Assert.Equal(3, LocalNotifications.Channels.Count);
    }
}

public class RateMeTests
{
    static readonly DateTime Start = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>One launch of the showcase on a kept data folder, at a given time of the device clock.</summary>
    static TestHost Launch(string data, DateTime at, Action? before = null)
    {
        var host = new TestHost(ShellFixture.BuildList(), dataPath: data);
        DeviceClock.Freeze(at);
        DeviceInfo.Version = "1.4.2";
        before?.Invoke();
        host.LoadScene(ShowcaseScene.Name);
        host.Step(3);
        return host;
    }

    static string NewData() => Directory.CreateTempSubdirectory("flock-rate-").FullName;

    static bool Shown() => Zeph.PopUp!.IsPopupEnabled("RateUsPopup");

    [Fact]
    public void The_first_prompt_comes_two_hours_after_the_first_start_and_later_ones_need_hours_and_launches()
    {
        var data = NewData();
        using (var host = Launch(data, Start))
        {
            Assert.False(Shown());
            Assert.Equal(2, Prefs.GetInt("RateManager_ShowPrompAfter"));
            Assert.Equal(Start.ToString("G", System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString("RateManager_PromptLastShown"));
            Assert.Equal(1, Prefs.GetInt("RateManager_IsFirstTimeLaunch"));
            DeviceClock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromMinutes(59));
            host.Pause(true); host.Pause(false); host.Step();
            Assert.False(Shown()); // 1 h 59 counts as 1
            DeviceClock.Advance(TimeSpan.FromMinutes(1));
            host.Pause(true); host.Pause(false); host.Step();
            Assert.True(Shown());
            Assert.Equal(0, Prefs.GetInt("RateManager_AppUsageCount"));
            Assert.Equal(0, Prefs.GetInt("RateManager_IsFirstTimeLaunch"));
            host.StepSeconds(0.5f);
            // Closing with the cross keeps the wait as it was.
            host.TapOn(ShowcaseMore.Last!.RatePopup._closeButton!);
            host.StepSeconds(0.5f);
            Assert.False(Zeph.PopUp!.IsAnyPopupOpen());
            Assert.Equal(2, Prefs.GetInt("RateManager_ShowPrompAfter"));
        }
        var shownAt = Start.AddHours(2);
        for (int launch = 1; launch <= 5; launch++)
        {
            using var host = Launch(data, shownAt.AddHours(7));
            Assert.False(Shown());
        }
        using (var host = Launch(data, shownAt.AddHours(7)))
            Assert.True(Shown()); // the sixth launch since is more than five
    }

    [Fact]
    public void Remind_later_waits_six_hours_and_dont_show_again_stays_even_for_the_rated_version()
    {
        var data = NewData();
        using (var host = Launch(data, Start, () => { Prefs.SetInt("RateManager_ShowPrompAfter", 0); Prefs.SetInt("RateManager_IsFirstTimeLaunch", 1); }))
        {
            Assert.True(Shown());
            host.StepSeconds(0.5f);
            host.TapOn(ShowcaseMore.Last!.RatePopup.remindMeLaterButton!);
            Assert.Equal(6, Prefs.GetInt("RateManager_ShowPrompAfter"));
            host.StepSeconds(0.5f);
            Assert.False(Zeph.PopUp!.IsAnyPopupOpen());

            // Rate it: the version is kept and the store page opened; the popup stays.
            Zeph.RateMe!.AskForReviewNow();
            host.StepSeconds(0.5f);
            host.TapOn(ShowcaseMore.Last!.RatePopup.rateItButton!);
            Assert.Equal("1.4.2", Prefs.GetString("RateManager_VersionLastRated"));
            Assert.Contains("market://details?id=" + DeviceInfo.PackageId, UrlOpener.Opened);
            Assert.True(Shown());
            host.TapOn(ShowcaseMore.Last!.RatePopup.dontShowAgainButton!);
            Assert.Equal(1, Prefs.GetInt("RateManager_DontShow"));
            host.StepSeconds(0.5f);
            Assert.False(Zeph.PopUp!.IsAnyPopupOpen());
        }
        // Same major.minor as rated: "don't show again" is not undone, and nothing is asked.
        for (int i = 0; i < 7; i++) { using var host = Launch(data, Start.AddDays(2)); }
        using (var host = Launch(data, Start.AddDays(3)))
        {
            Assert.False(Zeph.RateMe!.CanAskForReview());
            Assert.Equal(1, Prefs.GetInt("RateManager_DontShow"));
            Assert.False(Shown());
        }
    }

    [Fact]
    public void A_custom_project_asks_only_when_told_and_a_prompt_that_cannot_show_keeps_its_wait()
    {
        var data = NewData();
        using var host = Launch(data, Start, () => Prefs.SetInt("RateManager_ShowPrompAfter", 0));
        Zeph.PopUp!.CloseAll();
        host.StepSeconds(0.5f);
        var rate = Zeph.RateMe!;
        rate.hasCustomProjectBehaviour = true;
        Prefs.SetInt("RateManager_IsFirstTimeLaunch", 1);
        host.Pause(true); host.Pause(false); host.Step();
        Assert.False(Shown());

        // No popup to show: the counters and the timer are left for the next try.
        var cached = ShowcaseMore.Last!.RatePopup;
        Zeph.PopUp._cachedPopups.Remove(cached);
        var stamp = Prefs.GetString("RateManager_PromptLastShown");
        DeviceClock.Advance(TimeSpan.FromHours(3));
        Zeph.PopUp.PopupPath = "NoPopupsHere/";
        rate.AskForReview();
        Assert.False(Zeph.PopUp.IsAnyPopupOpen());
        Assert.Equal(1, Prefs.GetInt("RateManager_IsFirstTimeLaunch"));
        Assert.Equal(stamp, Prefs.GetString("RateManager_PromptLastShown"));

        Zeph.PopUp.PopupPath = "Popups/";
        Zeph.PopUp._cachedPopups.Add(cached);
        rate.AskForReview();
        Assert.True(Shown());
        Assert.Equal(0, Prefs.GetInt("RateManager_IsFirstTimeLaunch"));
    }
}

public class ContactTests
{
    [Theory]
    [InlineData("abc-d", "acdb")]
    [InlineData("----", "")]
    [InlineData("", "")]
    [InlineData("ab", "ab")]
    public void The_support_id_takes_the_identifier_apart(string id, string expected) => Assert.Equal(expected, ContactHelp.SupportId(id));

    [Fact]
    public void The_panel_shows_id_and_version_and_the_mail_link_carries_the_device_facts_escaped()
    {
        using var host = new TestHost(ShellFixture.BuildList());
        DeviceInfo.UniqueId = "abc-d";
        DeviceInfo.ProductName = "Chicken Flock";
        DeviceInfo.Model = "Test Phone";
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        var more = ShowcaseMore.Last!;
        host.TapOn(more.Tab);
        host.Step();
        Assert.Equal("ID: acdb", more.Contact.userIDText!.text);
        Assert.Equal("1.0.0", more.Contact.gameVersionText!.text);

        host.TapOn(more.Buttons["Mail"]);
        var link = UrlOpener.Opened.Last();
        Assert.StartsWith("mailto:support@flock.example?subject=Chicken%20Flock%20-%20%3a1.0.0&body=", link);
        Assert.DoesNotContain("+", link);
        var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.StartsWith("The next information will help the team understand your concerns", body);
        Assert.Contains("\r\n\r\nSystem: Test Phone - ", body);
        Assert.Contains("Battery Level: -100\r\n", body);
        Assert.EndsWith("ID: acdb\r\n", body);
    }

    [Theory]
    [InlineData("mailto:a@b.example", true)]
    [InlineData("market://details?id=x", true)]
    [InlineData("https://flock.example", true)]
    [InlineData("http://flock.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData("https://flock.example/\r\n[Error] forged line", false)]
    [InlineData("mailto:a@b.example\0.exe", false)]
    [InlineData("https:/\\evil.example", false)]
    [InlineData("http://ann:hunter2@flock.example/?token=s3cr3t", false)]
    public void Only_mail_store_and_secure_web_links_are_opened(string url, bool opened)
    {
        using var host = new TestHost();
        Assert.Equal(opened, AppLinks.Open(url));
        Assert.Equal(opened, UrlOpener.Opened.Contains(url));
        if (opened) return;
        var refused = Assert.Single(host.Warnings).Message;
        Assert.StartsWith("Link refused (", refused);
        // One line, and the credentials masked as the web log masks them.
        Assert.DoesNotContain(refused, char.IsControl);
        Assert.DoesNotContain("hunter2", refused);
        Assert.DoesNotContain("s3cr3t", refused);
    }

    [Fact]
    public void A_link_longer_than_2048_characters_never_reaches_the_opener_nor_the_log_whole()
    {
        using var host = new TestHost();
        var url = "https://flock.example/" + new string('a', 100_000);
        Assert.False(AppLinks.Open(url));
        Assert.Empty(UrlOpener.Opened);
        Assert.True(Assert.Single(host.Warnings).Message.Length < 2300);
    }
}
