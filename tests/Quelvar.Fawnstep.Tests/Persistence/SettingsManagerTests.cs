/*
 * Checks how the settings manager loads, changes, announces and stores the language and sound
 * settings. A test may first put bytes in settings.data, then loads through a new manager and
 * calls its switching methods. Results are seen in three places: the returned settings, the
 * messages caught by Recorder, and the file as read by Stored. The file is written in the
 * background, so WaitForWrites has to come before Stored.
 */
using System.Globalization;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Contracts.Managers;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Models.Messaging.Settings;
using Assets.Common.Scripts.Models.State;
using Assets.Scripts.Models;
using Quelvar.Testing;
using Quelvar.Platform.Nrbf;

namespace Quelvar.Fawnstep.Tests.Persistence;

public class SettingsManagerTests
{
    /// <summary>
    /// Both a bare language and a language with a region are recognised. Every other culture here
    /// gets English, Ukrainian included.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("ru", SystemLanguage.Russian)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.English)]
    [InlineData("uk-UA", SystemLanguage.English)]
    public void FirstStartTakesTheDeviceLanguageWithSoundOnAndWritesNothing(string culture, SystemLanguage expected)
    {
        using var harness = new PersistenceHarness();
        // The UI culture is ambient state that outlives the test, so the finally block puts it
        // back even when an assertion fails.
        var previous = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        try
        {
            var manager = new SettingsManager<GameSettings>(harness.Hub);
            var settings = manager.Load();

            Assert.Equal(expected, settings.Language);
            Assert.True(settings.IsSoundEnabled);
            // Load also publishes its result: the same instance must be found under the concrete
            // and the base type, or parts of the game would work on different settings.
            Assert.Same(settings, DiContainer.Resolve<GameSettings>());
            Assert.Same(settings, DiContainer.Resolve<BaseGameSettings>());
            Assert.Same(manager, DiContainer.Resolve<ISettingsManager>());
            // Without this wait, a missing file could just mean that the write was still pending.
            harness.WaitForWrites();
            Assert.False(File.Exists(harness.File("settings.data")));
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    [Fact]
    public void TogglingTheLanguageTwiceSendsTwoMessagesAndWritesTwice()
    {
        using var harness = new PersistenceHarness();
        var messages = new Recorder(harness, nameof(LanguageChangedMessage));
        var manager = new SettingsManager<GameSettings>(harness.Hub);
        var settings = manager.Load();
        // Fixes the starting language, so that the switch to Russian is a real change whatever the
        // culture of the machine running the test.
        settings.Language = SystemLanguage.English;

        Assert.Equal(SystemLanguage.Russian, manager.SwitchLanguage(SystemLanguage.Russian));
        // Waiting after each switch lets the test see both stored values; one wait at the end
        // would show only the last.
        harness.WaitForWrites();
        Assert.Equal(SystemLanguage.Russian, Stored(harness).Language);
        Assert.Equal(SystemLanguage.English, manager.SwitchLanguage(SystemLanguage.English));
        harness.WaitForWrites();
        Assert.Equal(SystemLanguage.English, Stored(harness).Language);

        Assert.Equal([SystemLanguage.Russian, SystemLanguage.English], messages.Received.Cast<LanguageChangedMessage>().Select(m => m.Language));
    }

    [Fact]
    public void SwitchingTheSoundOffSavesAndSendsAMessageWithoutClips()
    {
        using var harness = new PersistenceHarness();
        var messages = new Recorder(harness, nameof(SoundSettingsUpdateMessage));
        var manager = new SettingsManager<GameSettings>(harness.Hub);
        manager.Load();

        manager.UpdateAudio(false);
        harness.WaitForWrites();

        var message = (SoundSettingsUpdateMessage)Assert.Single(messages.Received);
        Assert.False(message.Enabled);
        Assert.Null(message.AudioClips);
        Assert.False(Stored(harness).IsSoundEnabled);
    }

    [Fact]
    public void AFileLongerThanItsContentStillLoads()
    {
        using var harness = new PersistenceHarness();
        // What writing the short default over the longer Russian settings without truncating leaves.
        var longer = Fixture.Bytes("fields", "settings-ru-muted.data");
        var shorter = Fixture.Bytes("fields", "settings-default-en.data");
        // Builds the short file followed by the longer one's bytes from that length on. The range
        // needs the longer fixture to be at least as long as the shorter, or AsSpan throws. The
        // reader must stop at the end of the first record, so the expected values are those of the
        // short one.
        File.WriteAllBytes(harness.File("settings.data"), [.. shorter, .. longer.AsSpan(shorter.Length)]);

        var settings = new SettingsManager<GameSettings>(harness.Hub).Load();

        Assert.Equal((SystemLanguage.English, true, (string?)null), (settings.Language, settings.IsSoundEnabled, settings.LeaderBoardId));
    }

    [Fact]
    public void AStoredLanguageTheGameCannotShowFallsBackToTheDeviceLanguage()
    {
        using var harness = new PersistenceHarness();
        var previous = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo("ru-RU");
        try
        {
            // The sound is stored as off, unlike the default, to show that only the language is
            // replaced and the rest of the file is kept.
            File.WriteAllBytes(harness.File("settings.data"),
                new NrbfObjectSerializer<GameSettings>().Serialize(new GameSettings { Language = (SystemLanguage)14, IsSoundEnabled = false }));

            var settings = new SettingsManager<GameSettings>(harness.Hub).Load();

            Assert.Equal(SystemLanguage.Russian, settings.Language);
            Assert.False(settings.IsSoundEnabled);
            Assert.Equal(["The stored language 14 is not supported; Russian is used."], harness.Warnings());
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    [Fact]
    public void AnUnreadableFileGivesDefaultsAndIsKeptForTheNextSave()
    {
        using var harness = new PersistenceHarness();
        // The bytes are a well-formed record of another class, a game state, so it is the type and
        // not the format that makes the file unreadable as settings.
        File.WriteAllBytes(harness.File("settings.data"), Fixture.Bytes("fields", "save-progress.data"));
        var manager = new SettingsManager<GameSettings>(harness.Hub);

        // Sound on is the default. The save that follows must then write a new file while the
        // unreadable one stays in the folder under another name.
        Assert.True(manager.Load().IsSoundEnabled);
        manager.UpdateAudio(false);
        harness.WaitForWrites();

        Assert.Single(Directory.GetFiles(harness.Folder, "settings.data.unreadable-*"));
        Assert.False(Stored(harness).IsSoundEnabled);
    }

    private static GameSettings Stored(PersistenceHarness harness) =>
        new NrbfObjectSerializer<GameSettings>().Deserialize(File.ReadAllBytes(harness.File("settings.data")))!;

    /// <summary>
    /// Collects the hub's messages of one kind, in the order they arrive. It subscribes itself on
    /// construction, so it must be created before the action whose messages are wanted.
    /// </summary>
    private sealed class Recorder : IMessagingSubscriber
    {
        public Recorder(PersistenceHarness harness, string message)
        {
            // Filled before Subscribe, so that the hub receives an object that already names its
            // message.
            SubscribedMessages = [message];
            harness.Hub.Subscribe(this);
        }

        public IReadOnlyList<string> SubscribedMessages { get; }

        public List<IHubMessage> Received { get; } = new();

        public void Notify(IHubMessage message) => Received.Add(message);
    }
}
