/*
 * Drives the consent manager and the info dialog through a simulated scene, with scripted
 * platforms standing in for the region lookup and the tracking dialog. The consent tests build the
 * manager on first use, start it, feed it an answer, advance frames with Tick and press panel
 * buttons. The manager's events are written as short strings into one list, so a test can check
 * both their order and how often the check finished. Stored answers are seeded before the manager
 * is first touched, because creating it already reads them. The dialog tests use a rig of their
 * own and check fade timing, placement and refusal before initialization.
 */
using System.Numerics;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.MarketingSDK.Tests.DataCollection;

/// <summary>
/// xUnit builds a new instance for each test case, so rig, event list and manager start fresh. Only
/// static state, such as AnswerOnStart, carries over and needs resetting by hand.
/// </summary>
public sealed class DataCollectionTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order before the constructor body, so level and capture
    /// are in place before the rig is built. Dispose releases them in reverse.
    /// </summary>
    private readonly LogLevelScope _level = new(LogLevel.Info);
    private readonly LogCapture _log = Log.Capture();
    private readonly MarketingRig _rig;
    private readonly List<string> _events = new();
    private DataCollectionManager? _manager;
    private AppGroupManager? _group;

    public DataCollectionTests()
    {
        // The property is static, so a value left by another test would make the region answer
        // during its start here. It is cleared both here and in Dispose.
        ScriptedGDPRPlatform.AnswerOnStart = null;
        _rig = new MarketingRig(new Settings
        {
            SDKConfigs = new SDKConfigs { TermsOfUseURL = "https://example.org/terms", PrivacyPolicyURL = "https://example.org/privacy" },
            GDPRPlatformTypeName = typeof(ScriptedGDPRPlatform).FullName,
            ATTPlatformTypeName = typeof(ScriptedATTPlatform).FullName,
            PrivacyPolicyPanelTemplate = PrivacyPolicyPanelTemplate.Create(),
        });
        _rig.Scene.Device.ProductName = "Kitchen Fling";
        _rig.Tick();
    }

    /// <summary>
    /// Created on first access, not in the constructor, so a test can still change settings, stored
    /// values or the device platform beforehand. Merely reading this property builds the manager.
    /// </summary>
    private DataCollectionManager Consent => _manager ??= Create();

    /// <summary>
    /// The manager receives this same instance from Create, so a value a test writes here is one
    /// the manager can read.
    /// </summary>
    private AppGroupManager Group => _group ??= new AppGroupManager(_rig.Host, _rig.Settings);

    /// <summary>
    /// The cast holds because the settings name ScriptedGDPRPlatform as the platform type. Like
    /// Att, it goes through Consent and so creates the manager if needed.
    /// </summary>
    private ScriptedGDPRPlatform Region => (ScriptedGDPRPlatform)Consent.GDPRPlatform!;

    private ScriptedATTPlatform Att => (ScriptedATTPlatform)Consent.ATTPlatform!;

    /// <summary>
    /// Counts over the whole event list, so clearing the list restarts the count from zero.
    /// </summary>
    private int Finished => _events.Count(e => e == "finished");

    public void Dispose()
    {
        ScriptedGDPRPlatform.AnswerOnStart = null;
        _log.Dispose();
        _level.Dispose();
    }

    /// <summary>
    /// Each row holds the region's answer, the button to press, the expected status and whether
    /// data may be shared. An unknown region leaves the status at None yet still allows sharing,
    /// unlike a region where consent applies and no answer has been given.
    /// </summary>
    public static TheoryData<GDPRComplianceResult, string, ConsentStatus, bool> FirstStarts => new()
    {
        { GDPRComplianceResult.Applies, "accept", ConsentStatus.Accepted, true },
        { GDPRComplianceResult.Applies, "reject", ConsentStatus.Rejected, false },
        { GDPRComplianceResult.DoesNotApply, "none", ConsentStatus.NotRequired, true },
        { GDPRComplianceResult.Unknown, "none", ConsentStatus.None, true },
    };

    [Theory]
    [MemberData(nameof(FirstStarts))]
    public void AFirstStartAsksTheRegionAndThePlayerWhereConsentApplies(GDPRComplianceResult answer, string click, ConsentStatus status, bool sharable)
    {
        Consent.Initialize(true, true, DateTime.UnixEpoch);
        _rig.Tick(3);
        // Three frames without a region answer must raise nothing: the check waits and does not
        // time out in that span.
        Assert.Empty(_events);
        Region.Answer(answer);
        // The answer alone does not open the panel; the manager acts on it in the next frame,
        // hence the Tick that follows.
        Assert.Null(Consent.PanelInstance);
        _rig.Tick();
        if (answer == GDPRComplianceResult.Applies)
        {
            var panel = Assert.IsType<PrivacyPolicyPanel>(Consent.PanelInstance);
            Assert.Equal(new[] { "shown:UserCountryObligation" }, _events);
            // An open panel holds the check back; it finishes only after the click below.
            Assert.Equal(0, Finished);
            _rig.Click(click == "accept" ? panel.mainPanelAcceptButton! : panel.mainPanelRejectButton!);
            Assert.Null(Consent.PanelInstance);
            // A bool joined to a string prints as True or False, so accepting is recorded as
            // "closed:True".
            Assert.Equal("closed:" + (click == "accept"), _events[1]);
            Assert.Null(_rig.Scene.Find(PrivacyPolicyPanelTemplate.Name));
        }
        else
        {
            Assert.Null(_rig.Scene.Find(PrivacyPolicyPanelTemplate.Name));
        }

        Assert.Equal(1, Finished);
        Assert.Equal(status, Consent.GDPRConsentStatus);
        // The status is kept twice under one key: as an integer in the settings store and as
        // invariant text in the app group. Both must agree.
        Assert.Equal((int)status, _rig.Scene.Settings.GetInt(DataCollectionManager.ConsentStatusPrefsKey));
        Assert.Equal(((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture), Group.GetValue(DataCollectionManager.ConsentStatusPrefsKey));
        Assert.Equal(sharable, Consent.IsDataSharable);
        Assert.Equal(answer == GDPRComplianceResult.Applies, Consent.GDPRApplies);
        Assert.Equal(ATTStatus.NotAvailable, Consent.ATTConsentStatus);
    }

    /// <summary>
    /// The region calls back before its own Initialize returns. The result must be kept and the
    /// check finished once, as with a late answer.
    /// </summary>
    [Fact]
    public void ARegionThatAnswersInsideItsStartIsStillHeard()
    {
        ScriptedGDPRPlatform.AnswerOnStart = GDPRComplianceResult.DoesNotApply;
        Consent.Initialize(true, true, DateTime.UnixEpoch);
        _rig.Tick();
        Assert.Equal(1, Finished);
        Assert.Equal(ConsentStatus.NotRequired, Consent.GDPRConsentStatus);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(GDPRComplianceResult.DoesNotApply, false)]
    [InlineData(GDPRComplianceResult.Applies, false)]
    [InlineData(GDPRComplianceResult.Unknown, false)]
    public void AStoredRejectionFinishesAtOnceAndKeepsDataSharingOffWhateverTheRegionAnswersLater(GDPRComplianceResult? answer, bool sharable)
    {
        // Seeded before Consent is first touched, so the manager is created with the rejection
        // already stored.
        _rig.Scene.Settings.SetInt(DataCollectionManager.ConsentStatusPrefsKey, (int)ConsentStatus.Rejected);
        Consent.Initialize(true, false, DateTime.UnixEpoch);
        // No Tick has run yet, so the check finished inside Initialize without waiting for the
        // region.
        Assert.Equal(1, Finished);
        Assert.False(Consent.IsDataSharable);
        // The null row skips this block and stands for a region that never answers. In the other
        // rows the late answer must neither lift the rejection, open a panel nor finish the check
        // twice.
        if (answer is { } a)
        {
            Region.Answer(a);
        }

        _rig.Tick(3);
        Assert.Equal(sharable, Consent.IsDataSharable);
        Assert.Null(Consent.PanelInstance);
        Assert.Equal(1, Finished);
    }

    /// <summary>
    /// With the panel discarded, a missing or NotRequired stored status reads as Accepted, while a
    /// stored Rejected is kept and still blocks sharing after the region says consent does not
    /// apply.
    /// </summary>
    [Theory]
    [InlineData(null, ConsentStatus.Accepted, true)]
    [InlineData(ConsentStatus.NotRequired, ConsentStatus.Accepted, true)]
    [InlineData(ConsentStatus.Accepted, ConsentStatus.Accepted, true)]
    [InlineData(ConsentStatus.Rejected, ConsentStatus.Rejected, false)]
    public void DiscardingThePanelReadsAsAcceptedAndFinishesAtOnceButAStoredRejectionStands(ConsentStatus? stored, ConsentStatus reads, bool sharable)
    {
        _rig.Settings.DiscardConsentPanel = true;
        if (stored is { } s)
        {
            _rig.Scene.Settings.SetInt(DataCollectionManager.ConsentStatusPrefsKey, (int)s);
        }

        Consent.Initialize(true, false, DateTime.UnixEpoch);
        Assert.Equal(reads, Consent.GDPRConsentStatus);
        Assert.Equal(1, Finished);
        Region.Answer(GDPRComplianceResult.DoesNotApply);
        _rig.Tick(3);
        Assert.Null(Consent.PanelInstance);
        Assert.Equal(sharable, Consent.IsDataSharable);
    }

    /// <summary>
    /// None permits sharing when the region is unknown, but not here: once consent applies, an
    /// unanswered panel blocks it.
    /// </summary>
    [Fact]
    public void APlayerWhereConsentAppliesSharesNothingWhileThePanelWaitsForTheAnswer()
    {
        Consent.Initialize(true, true, DateTime.UnixEpoch);
        Region.Answer(GDPRComplianceResult.Applies);
        _rig.Tick();
        Assert.NotNull(Consent.PanelInstance);
        Assert.Equal(ConsentStatus.None, Consent.GDPRConsentStatus);
        Assert.False(Consent.IsDataSharable);
    }

    /// <summary>
    /// The stored answer is Accepted, so accepting again changes nothing and adds no finish, while
    /// rejecting is a new answer and adds one.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void ReopeningThePanelFinishesTheCheckAgainOnlyForANewAnswer(bool accept, int moreFinished)
    {
        _rig.Scene.Settings.SetInt(DataCollectionManager.ConsentStatusPrefsKey, (int)ConsentStatus.Accepted);
        Consent.Initialize(true, false, DateTime.UnixEpoch);
        // Drops the finish raised by Initialize, so the count below covers only the reopened
        // panel.
        _events.Clear();
        Consent.ShowGDPRConsentPanel();
        // The second call must reuse the open panel; the next assertion finds just one root with
        // the panel's name.
        Consent.ShowGDPRConsentPanel();
        Assert.Single(_rig.Scene.Roots, r => r.Name == PrivacyPolicyPanelTemplate.Name);
        var panel = Consent.PanelInstance!;
        _rig.Click(accept ? panel.mainPanelAcceptButton! : panel.mainPanelRejectButton!);
        // Only the first two entries are compared, because a rejection adds "finished" as a third,
        // counted on the next line.
        Assert.Equal(new[] { "shown:UserInGameRequest", "closed:" + accept }, _events.Take(2));
        Assert.Equal(moreFinished, Finished);
        Assert.Equal(accept ? ConsentStatus.Accepted : ConsentStatus.Rejected, Consent.GDPRConsentStatus);
    }

    [Fact]
    public void ThePanelClosesOnTheFirstAnswerOnly()
    {
        Consent.ShowGDPRConsentPanel();
        // The reference is held locally because PanelInstance becomes null once the panel closes,
        // and the second press below still needs it.
        var panel = Consent.PanelInstance!;
        var closes = new List<bool>();
        panel.OnPanelClosed += closes.Add;
        panel.mainPanelAcceptButton!.Press();
        // This late rejection reaches a panel that has already closed. It must neither raise the
        // event again nor overwrite the accepted status.
        panel.secondChancePanelRejectButton!.Press();
        Assert.Equal(new[] { true }, closes);
        Assert.Equal(ConsentStatus.Accepted, Consent.GDPRConsentStatus);
    }

    [Fact]
    public void ThePanelGreetsWithTheProductNameAndShowsItsMainPart()
    {
        Consent.ShowGDPRConsentPanel();
        var panel = Consent.PanelInstance!;
        Assert.Equal("Thanks for Playing\nKitchen Fling", panel.titleText!.Text);
        Assert.True(panel.mainPanel!.Object.ActiveSelf);
        Assert.False(panel.secondChancePanel!.Object.ActiveSelf);
    }

    /// <summary>
    /// The settings store always holds NotRequired, so any other result came from the app group.
    /// Its text is parsed leniently: " 2 " gives 2, Accepted, and "+1" gives 1, Rejected. The null
    /// row writes nothing and falls back to the store.
    /// </summary>
    [Theory]
    [InlineData(" 2 ", ConsentStatus.Accepted)]
    [InlineData("+1", ConsentStatus.Rejected)]
    [InlineData("", ConsentStatus.NotRequired)]
    [InlineData(null, ConsentStatus.NotRequired)]
    public void TheAppGroupValueWinsOverTheSettingsStore(string? shared, ConsentStatus expected)
    {
        _rig.Scene.Settings.SetInt(DataCollectionManager.ConsentStatusPrefsKey, (int)ConsentStatus.NotRequired);
        if (shared is not null)
        {
            Group.SetValue(DataCollectionManager.ConsentStatusPrefsKey, shared);
        }

        Assert.Equal(expected, Consent.GDPRConsentStatus);
    }

    [Fact]
    public void TheStoredAnswerKeepsItsIntegerBesideTheAppGroupText()
    {
        Consent.ShowGDPRConsentPanel();
        Consent.PanelInstance!.mainPanelAcceptButton!.Press();
        // The default of -1 matches no expected value, so a missing entry cannot pass for a stored
        // answer.
        Assert.Equal(2, _rig.Scene.Settings.GetInt(DataCollectionManager.ConsentStatusPrefsKey, -1));
        // In this setup the app group's text lives in the same settings store under a prefixed
        // key, so it does not collide with the integer.
        Assert.Equal("2", _rig.Scene.Settings.GetString("DummyAppGroupPlatform_GDPRConsentStatus"));

        // A fresh manager (the next start) reads the same answer from either place.
        var next = new DataCollectionManager(_rig.Host, _rig.Settings, new AppGroupManager(_rig.Host, _rig.Settings));
        Assert.Equal(ConsentStatus.Accepted, next.GDPRConsentStatus);
    }

    [Fact]
    public void OnIOSTheTrackingDialogRunsBeforeTheCheckFinishes()
    {
        // Set before Consent is first touched, so the manager is created under iOS; the scope ends
        // with the test.
        using var ios = DevicePlatform.Use(MobilePlatform.IOS);
        _rig.Scene.Settings.SetInt(DataCollectionManager.ConsentStatusPrefsKey, (int)ConsentStatus.Accepted);
        Assert.True(Consent.ATTConsentRequired);
        Consent.Initialize(true, false, DateTime.UnixEpoch);
        // With consent already stored, the dialog opens inside Initialize, before any frame and
        // without a region answer.
        Assert.Equal(1, Att.Dialogs);
        _rig.Tick(5);
        // The scripted dialog holds its callback until Att.Answer, so the check stays open however
        // many frames pass.
        Assert.Equal(0, Finished);
        Att.Answer(ATTStatus.Denied);
        _rig.Tick();
        // The dialog result is reported before the finish, and a denial still completes the check.
        Assert.Equal(new[] { "att:Denied", "finished" }, _events);
        Assert.Equal(ATTStatus.Denied, Consent.ATTConsentStatus);
    }

    [Fact]
    public void OnAndroidThereIsNoTrackingDialog()
    {
        Assert.False(Consent.ATTConsentRequired);
        _rig.Settings.DiscardConsentPanel = true;
        Consent.Initialize(true, false, DateTime.UnixEpoch);
        Assert.Equal(0, Att.Dialogs);
        Assert.Equal(new[] { "finished" }, _events);
        Assert.Equal(ATTStatus.NotAvailable, Consent.ATTConsentStatus);
    }

    [Fact]
    public void ThePanelButtonsHandThePagesToTheOpener()
    {
        var opener = _rig.Opener;
        Consent.ShowGDPRConsentPanel();
        var panel = Consent.PanelInstance!;
        _rig.Click(panel.mainPanelTermsOfUseButton!);
        _rig.Click(panel.mainPanelPrivacyPolicyButton!);
        Assert.Equal(new[] { "https://example.org/terms", "https://example.org/privacy" }, opener.Opened);
        // Opening a page is not an answer, so the panel must remain open.
        Assert.NotNull(Consent.PanelInstance);
    }

    [Theory]
    [InlineData("https://example.org/terms?a=1", true)]
    [InlineData("http://example.org/terms", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.org/terms", false)]
    [InlineData("ftp://example.org/terms", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--flag", false)]
    [InlineData("-n https://example.org", false)]
    public void OnlyAbsoluteHttpAddressesAreOpened(string address, bool opened)
    {
        using var quiet = new LogLevelScope(LogLevel.None);
        var opener = _rig.Opener;
        _rig.Settings.SDKConfigs!.TermsOfUseURL = address;
        Consent.OpenTermsOfUsePage();
        Assert.Equal(opened ? new[] { address } : Array.Empty<string>(), opener.Opened);
        // The warning must appear exactly when the address is refused, and the capture must hold
        // it even while the level is None.
        Assert.Equal(!opened, _log.Entries.Any(e => e.Level == Tovenrik.Runtime.Diagnostics.LogLevel.Warning && e.Message.Contains("refused to open", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyAddressDoesNothing(string? address)
    {
        var opener = _rig.Opener;
        _rig.Settings.SDKConfigs!.PrivacyPolicyURL = address;
        Consent.OpenPrivacyPolicyPage();
        Assert.Empty(opener.Opened);
        // A missing address is passed over silently, unlike a malformed one, which logs a refusal.
        Assert.DoesNotContain(_log.Messages, m => m.Contains("refused", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheCreationLineNamesTheStoredStatus()
    {
        _rig.Scene.Settings.SetInt(DataCollectionManager.ConsentStatusPrefsKey, (int)ConsentStatus.Rejected);
        // The discard is there for its side effect: reading the property creates the manager,
        // which writes the line checked next.
        _ = Consent;
        Assert.Contains(_log.Messages, m => m.Contains("GDPRManager, created with saved GDPR consent status Rejected.", StringComparison.Ordinal));
        Assert.Equal(ManagerInitializeTime.SDKInitialize, Consent.InitializeTime);
        Assert.Equal(-1f, Consent.InitializeDelay);
    }

    /// <summary>
    /// Handlers are attached before the manager is handed out, so everything raised from Initialize
    /// onward lands in the event list.
    /// </summary>
    private DataCollectionManager Create()
    {
        var m = new DataCollectionManager(_rig.Host, _rig.Settings, Group);
        m.OnGDPRConsentPanelShown += r => _events.Add("shown:" + r);
        m.OnGDPRConsentPanelClosed += a => _events.Add("closed:" + a);
        m.OnATTDialogResult += s => _events.Add("att:" + s);
        m.OnConsentCheckFinished += () => _events.Add("finished");
        return m;
    }
}

public sealed class InfoDialogTests : IDisposable
{
    private readonly LogCapture _log = Log.Capture();
    private readonly MarketingRig _rig = new(new Settings { InfoDialogVerticalPosition = 0.25f });
    private readonly InfoDialogPanel _dialog;

    public InfoDialogTests()
    {
        _dialog = _rig.Scene.Instantiate(InfoDialogPanelTemplate.Create()).GetComponent<InfoDialogPanel>()!;
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The rows trace a rise over 0.4 seconds, a hold at full opacity and a fall that ends at 2
    /// seconds. Halfway up, 0.2 / 0.4 gives 0.5; at 1.7 the fall is also at half. Later times stay
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.2, 0.5f)]
    [InlineData(0.4, 1f)]
    [InlineData(1.0, 1f)]
    [InlineData(1.39, 1f)]
    [InlineData(1.7, 0.5f)]
    [InlineData(2.0, 0f)]
    [InlineData(5.0, 0f)]
    public void TheMessageFadesInStaysAndFadesOut(double t, float opacity) => Assert.Equal(opacity, InfoDialogPanel.OpacityAt(t), 4);

    [Fact]
    public void AMessageBeforeInitializeIsRefusedWithAnErrorLine()
    {
        _dialog.ShowInfoMessage("hello");
        Assert.Equal(string.Empty, _dialog.Message);
        // Single also proves that the refusal writes one line and nothing else was logged.
        var e = Assert.Single(_log.Entries);
        Assert.Equal(Tovenrik.Runtime.Diagnostics.LogLevel.Error, e.Level);
        Assert.Equal("Info Dialog Panel not initialized. Canceling show info message request.", e.Message);
    }

    [Fact]
    public void InitializePlacesTheMessageAtTheVerticalPosition()
    {
        var rect = _dialog.infoMessagePanel!.GetComponent<UIRect>()!;
        // Odd starting values show what Initialize touches: x keeps its 7, while y goes from 99 to
        // 0 so that the anchor alone sets the height.
        rect.AnchoredPosition = new Vector2(7f, 99f);
        _dialog.Initialize(_rig.Settings);
        Assert.True(_dialog.IsInitialized);
        Assert.Equal(new Vector2(0.5f, 0.25f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.25f), rect.AnchorMax);
        Assert.Equal(new Vector2(7f, 0f), rect.AnchoredPosition);
    }

    [Fact]
    public void AShownMessageFadesOnUnscaledTimeAndANewOneRestartsIt()
    {
        _dialog.Initialize(_rig.Settings);
        _rig.Tick();
        // With scaled time frozen, the fade can only advance if it runs on unscaled time.
        _rig.Scene.Time.TimeScale = 0f;
        _dialog.ShowInfoMessage("No ads available yet");
        Assert.Equal("No ads available yet", _dialog.Message);
        Assert.Equal(0f, _dialog.infoMessagePanel!.Alpha);
        _rig.Tick(16);
        // An opacity of 0.625 on a 0.4 second rise means 0.25 seconds have passed, so 16 frames of
        // 1/64 second each.
        Assert.Equal(0.625f, _dialog.infoMessagePanel.Alpha, 3);
        // Brings the total to 64 frames, or 1 second, which lies in the full-opacity stretch.
        _rig.Tick(48);
        Assert.Equal(1f, _dialog.infoMessagePanel.Alpha);
        _dialog.ShowInfoMessage("again");
        // A new message starts its own fade from zero, even though the previous one was fully
        // visible.
        Assert.Equal(0f, _dialog.infoMessagePanel.Alpha);
        // 128 frames are 2 seconds, the full length of the fade, after which the panel is
        // invisible and must not catch pointer input.
        _rig.Tick(128);
        Assert.Equal(0f, _dialog.infoMessagePanel.Alpha);
        Assert.False(_dialog.infoMessagePanel.BlocksPointer);
    }
}
