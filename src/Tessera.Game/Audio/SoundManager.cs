namespace Tessera.Game.Audio;

/// <summary>The game's sound effects. The numbers are fixed: sound buttons and the sound table refer to them.</summary>
public enum Sound
{
    Tap = 0,
    Highscore = 1,
    Counting = 2,
    BlockBack = 3,
    BlockPut = 4,
    BreakLine = 5,
    ComboStart = 6,
    Combo2 = 7,
    Combo3 = 8,
    Combo4 = 9,
    Combo5 = 10,
    Combo6 = 11,
    Combo7 = 12,
    Combo8 = 13,
    Combo9 = 14,
    Combo10 = 15,
    Combo11 = 16,
    Combo12 = 17,
    Combo13 = 18,
    Combo14 = 19,
    Combo15 = 20,
    Combo16 = 21,
    Combo17 = 22,
    Combo18 = 23,
    Combo19 = 24,
    Combo20 = 25,
    GameCannotPlay = 26,
    GameOver = 27,
    BombAppear = 28,
    BombWarning = 29,
    BoosterSwitch = 30,
    BoosterBomb = 31,
    BoosterBombExplode = 32,
    BoosterBombCancel = 33,
    LevelWin = 34,
    LevelCollectItem = 35,
    LevelCollectItemDone = 36,
    GameOverHighscore = 37,
    GameOverCountingDone = 38,
    GameStart = 39,
    LevelEndWin = 40,
    LevelEndLose = 41,
    TimeTick = 42,
    SelectBlockGroup = 43,
    Break = 44,
}

/// <summary>The music's pieces: one for the menus and the map, one for endless play, one for levels.</summary>
public enum MusicPiece { Menu, Endless, Level }

/// <summary>One entry of the sound table: which clip a <see cref="Sound"/> plays and how.</summary>
public sealed class SoundItem
{
    public Sound type;
    /// <summary>The sound data; null until the manager resolves <see cref="clipName"/> on the audio output.</summary>
    public IAudioClip? clip;
    /// <summary>Name of the clip on the audio output (the synthesiser registers each effect under its <see cref="Sound"/> name).</summary>
    public string clipName = "";
    /// <summary>Playback volume, 0 … 1.</summary>
    public float volume = 1f;
    /// <summary>Base pitch (playback rate).</summary>
    public float pitch = 1f;
    /// <summary>Pitch added per stack step.</summary>
    public float pitchStackRatio;
    /// <summary>Upper limit of the pitch.</summary>
    public float maxPitch = 2f;
    /// <summary>
    /// Further takes of the sound (clip names); each play picks one other than the last. Empty: the
    /// one clip every time.
    /// </summary>
    public string[] variantClipNames = [];
    /// <summary>Clips per stack step (step 0 first; the last serves every higher step), in place of a pitch rise.</summary>
    public string[] stepClipNames = [];
    /// <summary>Largest random pitch change of a play, in cents either way (0: none).</summary>
    public float pitchVariationCents;
    /// <summary>Largest random level change of a play, in dB either way (0: none).</summary>
    public float levelVariationDb;
    /// <summary>The resolved <see cref="variantClipNames"/>.</summary>
    public IAudioClip?[] variants = [];
    /// <summary>The resolved <see cref="stepClipNames"/>.</summary>
    public IAudioClip?[] steps = [];
    /// <summary>The take played last (-1 none yet; 0 the main clip, k the k-th variant).</summary>
    public int lastTake = -1;
}

/// <summary>
/// Plays the background music and the short effects by <see cref="Sound"/>, over one music channel and
/// a fixed pool of effect channels, honouring the player's sound and music switches. Also owns the
/// vibration switch: a line-clear shake vibrates the device through <see cref="Vibrate"/>.
/// </summary>
public sealed class SoundManager : SingletonManager<SoundManager>
{
    /// <summary>Name of the music clip on the audio output.</summary>
    public const string MUSIC_CLIP = "bgm";

    /// <summary>Number of effect channels: enough for a clear's chime, breaks and a loop at once.</summary>
    public const int EFFECT_CHANNEL_COUNT = 8;

    /// <summary>Takes of each frequent sound (<see cref="IsVaried"/>): the main clip and its variants.</summary>
    public const int VARIANT_COUNT = 4;

    /// <summary>Largest pitch change of a play of a frequent sound, in cents either way.</summary>
    public const float PITCH_VARIATION_CENTS = 35f;

    /// <summary>Largest level change of a play of a frequent sound, in dB either way.</summary>
    public const float LEVEL_VARIATION_DB = 1f;

    /// <summary>The sounds heard hundreds of times a game: several takes each, and no two plays alike.</summary>
    public static bool IsVaried(Sound sound) => sound is Sound.BlockPut or Sound.Break or Sound.SelectBlockGroup or Sound.Tap;

    /// <summary>Clip name of take <paramref name="take"/> of a sound: the sound's name, then "Name.2", "Name.3", ….</summary>
    public static string VariantClipName(Sound sound, int take) => take == 0 ? sound.ToString() : $"{sound}.{take + 1}";

    /// <summary>The random source of the per-play changes (replaceable for tests).</summary>
    public Random variation = new();

    /// <summary>Music channel volume: full, as the music loop is rendered under the gameplay sounds already.</summary>
    public const float MUSIC_VOLUME = 1f;

    /// <summary>True once the channels are open and the clips resolved.</summary>
    public bool initialized;

    private float _musicVolume = 1f, _effectsVolume = 1f;

    /// <summary>The player's music volume, 0 … 1 (applied at once to the playing music).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (bgmSource != null) bgmSource.Volume = MUSIC_VOLUME * _musicVolume;
        }
    }

    /// <summary>The player's effects volume, 0 … 1 (applied to every effect started from now on).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
    /// <summary>The sound table (set before start to change levels or pitches).</summary>
    public SoundItem[] sounds = CreateDefaultTable();
    /// <summary>The music channel.</summary>
    public IAudioChannel? bgmSource;
    /// <summary>The effect channels.</summary>
    public IAudioChannel[] soundSources = [];
    /// <summary>Effects playing in a loop, with the index of their channel.</summary>
    public Dictionary<Sound, int> loopingSources = new();

    /// <summary>The player's sound switch (<c>sound_enabled</c>); turning it off also stops the music.</summary>
    public bool SoundEnabled
    {
        get => DataManager.Instance.GetBool(DataKey.sound_enabled, true);
        set
        {
            DataManager.Instance.SetBool(DataKey.sound_enabled, value);
            if (!value) StopMusic();
        }
    }

    /// <summary>The player's music switch (<c>music_enabled</c>); on starts the music, off stops it.</summary>
    public bool MusicEnabled
    {
        get => DataManager.Instance.GetBool(DataKey.music_enabled, true);
        set
        {
            DataManager.Instance.SetBool(DataKey.music_enabled, value);
            if (value) PlayMusic();
            else StopMusic();
        }
    }

    /// <summary>The player's vibration switch (<c>vibration</c>, default on).</summary>
    public static bool VibrationEnabled
    {
        get => DataManager.Instance.GetBool(DataKey.vibration, true);
        set => DataManager.Instance.SetBool(DataKey.vibration, value);
    }

    /// <summary>Vibrates the device once when the player's vibration switch is on.</summary>
    public static void Vibrate()
    {
        if (VibrationEnabled) PlatformServices.Vibration.Vibrate();
    }

    /// <summary>Switches sound on or off and stores the switch.</summary>
    public void SetSoundOn(bool isOn)
    {
        SoundEnabled = isOn;
        DataManager.Instance.SetBool(DataKey.sound_enabled, isOn);
    }

    /// <summary>Switches music on or off and stores the switch.</summary>
    public void SetMusicOn(bool isOn)
    {
        MusicEnabled = isOn;
        DataManager.Instance.SetBool(DataKey.music_enabled, isOn);
    }

    protected override void Start() => Initialize();

    /// <summary>The piece the music should play now: the play screen's own, else the menu's.</summary>
    public MusicPiece MusicPiece { get; private set; }

    /// <summary>
    /// How intense the music should sound, 0 (its calm layer alone) … 1 (its intense layer full on top),
    /// following <see cref="MusicMoodTarget"/> smoothly: it rises over about a second and a half and
    /// settles back over about five.
    /// </summary>
    public float MusicIntensity { get; private set; }

    /// <summary>Seconds left on a timed game's clock from which the music heats up.</summary>
    public const float MUSIC_TIME_RUNNING_OUT = 10f;

    /// <summary>Seconds a dynamite's warning keeps the music tense unless the game says otherwise first.</summary>
    public const float MUSIC_DYNAMITE_SECONDS = 20f;

    /// <summary>
    /// The music's intensity for the state of play: a combo climbs it a step per clear from 2 up (full
    /// at 8), a dynamite near zero holds it at least at three quarters, and the last seconds of a timed
    /// game take it all the way.
    /// </summary>
    public static float MusicMoodTarget(int combo, bool timeRunningOut, bool dynamiteNearZero)
    {
        var target = combo >= 2 ? Math.Min(1f, 0.25f + 0.125f * (combo - 2)) : 0f;
        if (dynamiteNearZero) target = Math.Max(target, 0.75f);
        if (timeRunningOut) target = 1f;
        return target;
    }

    private double _dynamiteUntil = double.NegativeInfinity;
    private EventDispatcher? _listening;

    protected override void Update()
    {
        try
        {
            Listen();
            var game = GameController.Current;
            var playing = game is { SetupDone: true };
            MusicPiece = !playing ? MusicPiece.Menu : game!.IsEndlessMode ? MusicPiece.Endless : MusicPiece.Level;
            var combo = playing ? game!.comboSystem.GetCurrentCombo() : 0;
            // The clock counts only in the time modes, where it is shown.
            var timer = (game?.topUi as TopUi)?.EndlessUi?.GameTimer;
            var runningOut = playing && timer is { Running: true, IsEnded: false } && timer.GameObject.ActiveInHierarchy
                && timer.RemainTime <= MUSIC_TIME_RUNNING_OUT;
            var dynamite = playing && Time.UnscaledTime < _dynamiteUntil;
            var target = MusicMoodTarget(combo, runningOut, dynamite);
            var dt = Math.Clamp(Time.UnscaledDeltaTime, 0f, 0.25f);
            MusicIntensity = target > MusicIntensity
                ? Math.Min(target, MusicIntensity + dt / 1.5f)
                : Math.Max(target, MusicIntensity - dt / 5f);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            MusicIntensity = 0;
            LogUtils.LogWarning($"music mood failed: {e.Message}");
        }
    }

    // The dynamite's warning comes as an event; its end as an explosion, a new game or the game's end.
    private void Listen()
    {
        if (!EventDispatcher.HasInstance || ReferenceEquals(_listening, EventDispatcher.Instance)) return;
        _listening = EventDispatcher.Instance;
        _listening.AddListener(EventID.BombAlert, OnDynamiteAlert);
        _listening.AddListener(EventID.BombExplode, OnDynamiteOver);
        _listening.AddListener(EventID.GameSetupFinished, OnDynamiteOver);
        _listening.AddListener(EventID.LevelEnded, OnDynamiteOver);
    }

    private void OnDynamiteAlert(object? _) => _dynamiteUntil = Time.UnscaledTime + MUSIC_DYNAMITE_SECONDS;

    private void OnDynamiteOver(object? _) => _dynamiteUntil = double.NegativeInfinity;

    protected override void OnDestroy()
    {
        if (_listening != null && _listening.Alive())
        {
            _listening.RemoveListener(EventID.BombAlert, OnDynamiteAlert);
            _listening.RemoveListener(EventID.BombExplode, OnDynamiteOver);
            _listening.RemoveListener(EventID.GameSetupFinished, OnDynamiteOver);
            _listening.RemoveListener(EventID.LevelEnded, OnDynamiteOver);
        }
        _listening = null;
        base.OnDestroy();
    }

    /// <summary>Opens the music channel and the effect channels and resolves the table's clips; runs once.</summary>
    public void Initialize()
    {
        if (initialized) return;
        var audio = PlatformServices.Audio;
        bgmSource = audio.CreateChannel();
        bgmSource.Clip = audio.GetClip(MUSIC_CLIP);
        bgmSource.Volume = MUSIC_VOLUME * _musicVolume;
        bgmSource.Loop = true;
        soundSources = new IAudioChannel[EFFECT_CHANNEL_COUNT];
        for (var i = 0; i < soundSources.Length; i++) soundSources[i] = audio.CreateChannel();
        foreach (var item in sounds)
        {
            item.clip ??= audio.GetClip(item.clipName.Length > 0 ? item.clipName : item.type.ToString());
            item.variants = item.variantClipNames.Select(audio.GetClip).ToArray();
            item.steps = item.stepClipNames.Select(audio.GetClip).ToArray();
        }
        _channelSounds = new Sound?[soundSources.Length];
        initialized = true;
    }

    /// <summary>
    /// Plays an effect on a free channel. <paramref name="stack"/> raises the pitch by the entry's ratio
    /// per step, up to its limit. With no free channel the effect is dropped rather than cutting another;
    /// a type already looping is not started a second time.
    /// </summary>
    public void PlaySound(Sound type, bool loop = false, int stack = 0)
    {
        if (!initialized || !SoundEnabled) return;
        var index = GetClip(type);
        if (index < 0) return;
        var channelIndex = GetFreeSoundChannelIndex();
        if (channelIndex < 0) return;
        if (loop && loopingSources.ContainsKey(type)) return;
        var item = sounds[index];
        var clip = PickClip(item, stack);
        if (clip == null) return;
        var channel = soundSources[channelIndex];
        var pitch = Math.Min(item.maxPitch, item.pitch + item.pitchStackRatio * stack);
        var volume = item.volume;
        if (item.pitchVariationCents > 0) pitch *= MathF.Pow(2, Spread(item.pitchVariationCents) / 1200);
        if (item.levelVariationDb > 0) volume *= MathF.Pow(10, Spread(item.levelVariationDb) / 20);
        channel.Loop = loop;
        channel.Clip = clip;
        channel.Pitch = pitch;
        channel.Volume = volume * CopyGain(CopiesPlaying(type)) * _effectsVolume;
        channel.Play();
        _channelSounds[channelIndex] = type;
        if (loop) loopingSources[type] = channelIndex;
    }

    private Sound?[] _channelSounds = [];

    /// <summary>A value spread evenly over −<paramref name="range"/> … +<paramref name="range"/>.</summary>
    private float Spread(float range) => (float)((variation.NextDouble() * 2 - 1) * range);

    /// <summary>
    /// The clip a play uses: the stack step's own clip when the entry has them; else, for an entry with
    /// takes, any take but the one played last; else the entry's clip.
    /// </summary>
    private IAudioClip? PickClip(SoundItem item, int stack)
    {
        if (item.steps.Length > 0) return item.steps[Math.Clamp(stack, 0, item.steps.Length - 1)];
        if (item.variants.Length == 0) return item.clip;
        // One of the other takes: the last one is skipped, so two plays in a row never share a clip.
        var takes = item.variants.Length + 1;
        var take = item.lastTake < 0 ? variation.Next(takes) : (item.lastTake + 1 + variation.Next(takes - 1)) % takes;
        item.lastTake = take;
        return take == 0 ? item.clip : item.variants[take - 1];
    }

    /// <summary>
    /// Volume factor of a new copy of a clip while <paramref name="playing"/> copies of it already play:
    /// √(n + 1) − √n, so n copies started together add up to √n times one copy (a six-line clear sounds
    /// bigger than one line, about 8 dB rather than 16, and stays clear of distortion).
    /// </summary>
    public static float CopyGain(int playing) => playing <= 0 ? 1f : (float)(Math.Sqrt(playing + 1) - Math.Sqrt(playing));

    // Copies are counted by sound, not clip: the takes of one sound are copies of it.
    private int CopiesPlaying(Sound type)
    {
        var count = 0;
        for (var i = 0; i < soundSources.Length; i++)
            if (soundSources[i].IsPlaying && _channelSounds[i] == type) count++;
        return count;
    }

    /// <summary>Stops a looping effect and forgets its loop; other effects play on.</summary>
    public void StopSound(Sound type)
    {
        if (!loopingSources.Remove(type, out var channelIndex)) return;
        var channel = soundSources[channelIndex];
        channel.Stop();
        channel.Loop = false;
    }

    /// <summary>Stops every effect channel and forgets all loops.</summary>
    public void StopAllSounds()
    {
        foreach (var channel in soundSources)
        {
            channel.Stop();
            channel.Loop = false;
        }
        loopingSources.Clear();
    }

    /// <summary>Plays the music from its start, looping, when music is enabled.</summary>
    public void PlayMusic()
    {
        if (!initialized || bgmSource == null || !MusicEnabled) return;
        if (bgmSource.IsPlaying || bgmSource.IsPaused) bgmSource.Stop();
        bgmSource.Loop = true;
        bgmSource.Play();
    }

    /// <summary>Stops the music channel.</summary>
    public void StopMusic()
    {
        if (initialized) bgmSource?.Stop();
    }

    /// <summary>Holds the music where it is.</summary>
    public void PauseMusic()
    {
        if (initialized) bgmSource?.Pause();
    }

    /// <summary>Carries the music on from where it was paused (or starts it) when music is enabled.</summary>
    public void ResumeMusic()
    {
        if (!initialized || bgmSource == null || !MusicEnabled) return;
        if (bgmSource.IsPaused) bgmSource.UnPause();
        else if (!bgmSource.IsPlaying) bgmSource.Play();
    }

    /// <summary>Pauses the music and every looping effect (the application went to the background).</summary>
    public void Pause()
    {
        PauseMusic();
        foreach (var channelIndex in loopingSources.Values) soundSources[channelIndex].Pause();
    }

    /// <summary>Resumes the music (when enabled) and every looping effect.</summary>
    public void Resume()
    {
        ResumeMusic();
        foreach (var channelIndex in loopingSources.Values) soundSources[channelIndex].UnPause();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) Pause();
        else Resume();
    }

    /// <summary>Index of the first table entry of <paramref name="type"/>, or -1.</summary>
    public int GetClip(Sound type) => Array.FindIndex(sounds, s => s.type == type);

    /// <summary>
    /// Index of the first effect channel that is not playing, or -1. A channel held by a loop counts as
    /// busy even while paused, so an effect played in the background never takes over a loop's channel.
    /// </summary>
    public int GetFreeSoundChannelIndex()
    {
        for (var i = 0; i < soundSources.Length; i++)
        {
            if (soundSources[i].IsPlaying || soundSources[i].IsPaused) continue;
            if (loopingSources.ContainsValue(i)) continue;
            return i;
        }
        return -1;
    }

    /// <summary>
    /// The sound table: one entry per effect, clip named after the effect, all at full volume: the
    /// synthesiser renders each clip at the loudness of what it tells the player (taps quietest,
    /// rewards loudest). The frequent sounds play one of <see cref="VARIANT_COUNT"/> takes each time,
    /// a little off in pitch and level, and their volume sits <see cref="LEVEL_VARIATION_DB"/> under full
    /// so the changes spread both ways (their clips are rendered that much louder). The line-clear chime
    /// climbs with the combo through clips of its own, one per step: the music's C major scale upwards.
    /// </summary>
    public static SoundItem[] CreateDefaultTable()
    {
        var table = new List<SoundItem>();
        foreach (var type in Enum.GetValues<Sound>())
        {
            var item = new SoundItem { type = type, clipName = type.ToString() };
            if (type == Sound.BreakLine)
                item.stepClipNames = [type.ToString(), .. Enumerable.Range(0, 8).Select(k => (Sound.Combo2 + k).ToString())];
            if (IsVaried(type))
            {
                item.variantClipNames = Enumerable.Range(1, VARIANT_COUNT - 1).Select(k => VariantClipName(type, k)).ToArray();
                item.pitchVariationCents = PITCH_VARIATION_CENTS;
                item.levelVariationDb = LEVEL_VARIATION_DB;
                item.volume = MathF.Pow(10, -LEVEL_VARIATION_DB / 20);
            }
            table.Add(item);
        }
        return table.ToArray();
    }
}
