using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Tessera.Game.Dialogs;

/// <summary>
/// The pause dialog: the player's switches (sound with music, vibration, camera shake), resume,
/// replay, home, leaderboards and the privacy page. Opening it stops the game clock
/// (<c>PauseTime</c>); resume starts it again (<c>UnpauseTime</c>), which the clock honours only
/// for a game that has started.
/// </summary>
public class PauseDialog : BaseDialog
{
    public GameObject[] ActiveOnSoundOn = [];
    public GameObject[] ActiveOnSoundOff = [];
    public GameObject[] _vibrationOn = [];
    public GameObject[] VibrationOff = [];
    public GameObject[] _cameraShakeOn = [];
    public GameObject[] CameraShakeOff = [];
    private Action? _resumeCallback;
    private Action? _replayCallback;

    protected override void Start()
    {
        Refresh();
        EventDispatcher.Instance.EmitEvent(EventID.PauseTime);
        AdsManager.Instance?.TriggerPreloadAd("pause_open");
    }

    protected override void OnDestroy() => AdsManager.Instance?.TriggerPreloadAd("pause_close");

    private static bool SoundOn => DataManager.Instance.GetBool(DataKey.sound_enabled, true);
    private static bool VibrationOn => DataManager.Instance.GetBool(DataKey.vibration, true);
    private static bool CameraShakeOn => DataManager.Instance.GetBool(DataKey.camera_shake, true);

    private void Refresh()
    {
        Show(ActiveOnSoundOn, ActiveOnSoundOff, SoundOn);
        Show(_vibrationOn, VibrationOff, VibrationOn);
        Show(_cameraShakeOn, CameraShakeOff, CameraShakeOn);
    }

    private static void Show(GameObject[] on, GameObject[] off, bool value)
    {
        foreach (var o in on) o?.SetActive(value);
        foreach (var o in off) o?.SetActive(!value);
    }

    /// <summary>Button: sound and music together, on or off.</summary>
    public void SetSoundOnOff()
    {
        var on = !SoundOn;
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.SetSoundOn(on);
            sound.SetMusicOn(on);
        }
        else
        {
            DataManager.Instance.SetBool(DataKey.sound_enabled, on);
            DataManager.Instance.SetBool(DataKey.music_enabled, on);
        }
        Refresh();
    }

    /// <summary>Button: flips vibration.</summary>
    public void OnVibrationButtonSwitched()
    {
        DataManager.Instance.SetBool(DataKey.vibration, !VibrationOn);
        Refresh();
    }

    /// <summary>Button: flips camera shake.</summary>
    public void OnCameraShakeSwitched()
    {
        DataManager.Instance.SetBool(DataKey.camera_shake, !CameraShakeOn);
        Refresh();
    }

    /// <summary>The back key resumes the game.</summary>
    public override void OnBackKey() => OnButtonResumeTouched();

    /// <summary>Button: closes the dialog and lets the clock run again.</summary>
    public void OnButtonResumeTouched()
    {
        if (IsHiding) return;
        DoHide();
        EventDispatcher.Instance.EmitEvent(EventID.UnpauseTime);
        _resumeCallback?.Invoke();
    }

    /// <summary>
    /// Button: asks first, since the button sits right under resume and a replay throws the game
    /// away; yes replays (<see cref="DoReplay"/>), no leaves the pause dialog as it was.
    /// </summary>
    public void OnButtonReplayTouched()
    {
        if (IsHiding) return;
        var confirm = UIManager.Instance?.DoShowDialog<ConfirmDialog>(Dialog.ConfirmDialog);
        if (confirm == null)
        {
            DoReplay();
            return;
        }
        confirm.SetTitle(Tr.Get("pause-replay-title"));
        confirm.SetMessage(Tr.Get("pause-replay-message"));
        confirm.OnResult(yes => { if (yes) DoReplay(); });
    }

    /// <summary>Ends the game in progress and opens a fresh one of the same type after the dialog closes.</summary>
    public void DoReplay()
    {
        if (IsHiding) return;
        PlayScreenHooks.EndGame();
        OnDialogHide(() => UIManager.Instance?.DoShowScene(Scene.GameScene));
        DoHide();
    }

    /// <summary>
    /// Button: the menu. An endless game stays saved; a level is not kept, so leaving one asks first
    /// and says plainly that it will start again.
    /// </summary>
    public void OnButtonHome()
    {
        if (IsHiding) return;
        if (!IsLevelInProgress())
        {
            UIManager.Instance?.DoShowScene(Scene.MenuScene);
            return;
        }
        var confirm = UIManager.Instance?.DoShowDialog<ConfirmDialog>(Dialog.ConfirmDialog);
        if (confirm == null)
        {
            UIManager.Instance?.DoShowScene(Scene.MenuScene);
            return;
        }
        confirm.SetTitle(Tr.Get("pause-leave-title"));
        confirm.SetMessage(Tr.Get("pause-leave-message"));
        confirm.OnResult(yes => { if (yes) UIManager.Instance?.DoShowScene(Scene.MenuScene); });
    }

    /// <summary>What leaving a level in progress means for it.</summary>
    public const string LEAVE_LEVEL_MESSAGE = "This level is not saved:\nit will start again\nfrom its first board.";

    /// <summary>A level with targets is being played (not the tutorial, not over).</summary>
    private static bool IsLevelInProgress() =>
        GameController.Current is { Level: not null, IsEndlessMode: false, IsGameEnded: false, IsTutorialRunning: false };

    /// <summary>Button: the settings dialog, over this one.</summary>
    public void OpenSettings() => UIManager.Instance?.DoShowDialog<SettingsDialog>(Dialog.SettingsDialog);

    /// <summary>Button: the leaderboards.</summary>
    public void OpenLeaderboard() => GameCenterManager.Instance?.ShowLeaderboard();

    /// <summary>Button: the privacy-policy page (its address is a setting); the player is told when nothing can open it.</summary>
    public void OnViewTOS() => ExternalLinks.OpenPageForPlayer(ExternalLinks.PrivacyAddress, "The privacy page");

    /// <summary>Button: does nothing.</summary>
    public void OnButtonTOS() { }

    public void OnResume(Action? callback) => _resumeCallback = callback;
    public void OnReplay(Action? callback) => _replayCallback = callback;

    /// <summary>The stored replay callback (no behaviour calls it).</summary>
    public Action? ReplayCallback => _replayCallback;

    /// <summary>Composes the feedback mail from the remote "feedback" object, after the frame is drawn.</summary>
    public IEnumerator DoSendFeedback()
    {
        yield return new WaitForEndOfFrame();
        string? email = null, subject = null;
        try
        {
            var feedback = ConfigManager.Values.GetObject("feedback");
            email = Str(feedback, "email");
            subject = Str(feedback, "subject");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"The feedback setting could not be read: {e.Message}");
        }
        if (string.IsNullOrEmpty(email)) yield break;
        ExternalLinks.SendFeedback(email, subject);
    }

    private static string? Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>The "PauseDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("PauseDialog", parent, out var panel, new Vector2(880, 1180), "", UiKit.PurpleDeep);
        DialogParts.TitleOf(panel)?.Bind("pause-title");
        var dialog = root.AddComponent<PauseDialog>();
        var p = panel.Transform;
        var top = DialogParts.Top;

        // A caption may run a little past its 240-wide switch (centred under it): at the largest text
        // size in a landscape window, where the dialog is drawn shrunk, "VIBRATE ON" needs 260.
        var captionBox = new Vector2(270, 102);
        var switches = new List<RectTransform>();
        (GameObject On, GameObject Off) Toggle(string name, float x, string iconOn, string iconOff, string captionKey, Action onClick)
        {
            var b = UiKit.ButtonBox(name, p, top, new Vector2(240, 200), new Vector2(x, -120), UiKit.PanelDeep, null, onClick);
            switches.Add(b.GetComponent<RectTransform>()!);
            var on = UiKit.Fill("On", b.Transform).GameObject;
            UiKit.Picture("Icon", on.Transform, iconOn, DialogParts.Center, new Vector2(86, 86), new Vector2(0, 55), UiKit.Green);
            UiKit.Label("Caption", on.Transform, "", DialogParts.Bottom, captionBox, new Vector2(0, 4), 28, UiKit.Green).Bind(captionKey + "-on");
            var off = UiKit.Fill("Off", b.Transform).GameObject;
            UiKit.Picture("Icon", off.Transform, iconOff, DialogParts.Center, new Vector2(86, 86), new Vector2(0, 55), UiKit.Muted);
            UiKit.Label("Caption", off.Transform, "", DialogParts.Bottom, captionBox, new Vector2(0, 4), 28, UiKit.Muted).Bind(captionKey + "-off");
            return (on, off);
        }

        // A device that cannot vibrate (a desktop) gets no vibration switch: two switches, centred.
        var canVibrate = PlatformServices.Vibration.IsAvailable;
        var step = canVibrate ? 250 : 125;
        var sound = Toggle("Sound", -step, UiSpriteIds.ICON_SOUND_ON, UiSpriteIds.ICON_SOUND_OFF, "pause-sound", dialog.SetSoundOnOff);
        if (canVibrate)
        {
            var vib = Toggle("Vibration", 0, UiSpriteIds.ICON_VIBRATION_ON, UiSpriteIds.ICON_VIBRATION_OFF, "pause-vibrate", dialog.OnVibrationButtonSwitched);
            dialog._vibrationOn = [vib.On];
            dialog.VibrationOff = [vib.Off];
        }
        var shake = Toggle("CameraShake", step, UiSpriteIds.ICON_SHAKE_ON, UiSpriteIds.ICON_SHAKE_OFF, "pause-shake", dialog.OnCameraShakeSwitched);
        dialog.ActiveOnSoundOn = [sound.On];
        dialog.ActiveOnSoundOff = [sound.Off];
        dialog._cameraShakeOn = [shake.On];
        dialog.CameraShakeOff = [shake.Off];
        // Above normal text the captions run up to 260 wide: the switches move apart to keep them
        // half an em apart at least (three switches 280 apart instead of 250, two 300 instead of 250).
        var spread = root.AddComponent<SpreadAtLargeText>();
        spread.spread = canVibrate ? 280f / 250f : 150f / 125f;
        spread.buttons = [.. switches];
        spread.Apply();

        UiKit.ButtonBox("Resume", p, top, new Vector2(640, 150), new Vector2(0, -390), UiKit.Green, "", dialog.OnButtonResumeTouched, UiSpriteIds.ICON_PLAY, 56).BindCaption("pause-resume");
        UiKit.ButtonBox("Replay", p, top, new Vector2(640, 130), new Vector2(0, -570), UiKit.Orange, "", dialog.OnButtonReplayTouched, UiSpriteIds.ICON_REPLAY, 48).BindCaption("pause-replay");
        UiKit.ButtonBox("Home", p, top, new Vector2(640, 130), new Vector2(0, -730), UiKit.Blue, "", dialog.OnButtonHome, UiSpriteIds.ICON_HOME, 48).BindCaption("pause-home");
        PracticeSwitch.Build(p, top, new Vector2(640, 96), new Vector2(0, -870), inGame: true);
        UiKit.IconButton("Settings", p, DialogParts.Bottom, new Vector2(-220, 110), UiSpriteIds.ICON_SETTINGS, "", UiKit.PanelDeep, dialog.OpenSettings, 120).BindCaption("pause-settings");
        UiKit.IconButton("Leaderboard", p, DialogParts.Bottom, new Vector2(0, 110), UiSpriteIds.ICON_LEADERBOARD, "", UiKit.PanelDeep, dialog.OpenLeaderboard, 120).BindCaption("pause-ranking");
        UiKit.IconButton("Privacy", p, DialogParts.Bottom, new Vector2(220, 110), UiSpriteIds.ICON_PRIVACY, "", UiKit.PanelDeep, dialog.OnViewTOS, 120).BindCaption("pause-privacy");
        // The small captions under the round buttons get two lines for longer translations.
        foreach (var name in new[] { "Settings", "Leaderboard", "Privacy" })
            if (p.Find(name + "/Caption")?.GameObject.GetComponent<RectTransform>() is { } caption)
            {
                caption.SizeDelta = new Vector2(220, 102);
                caption.AnchoredPosition = new Vector2(0, -92);
                caption.GameObject.GetComponent<Text>().Refresh();
            }
        // Above normal text "SETTINGS", "RANKING" and "PRIVACY" fill their boxes: the round buttons
        // move apart (250 instead of 220) so the captions stay half an em apart at least.
        var row = root.AddComponent<SpreadAtLargeText>();
        row.spread = 250f / 220f;
        row.buttons = [.. new[] { "Settings", "Leaderboard", "Privacy" }.Select(n => p.Find(n)?.GameObject.GetComponent<RectTransform>()).OfType<RectTransform>()];
        row.Apply();
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
