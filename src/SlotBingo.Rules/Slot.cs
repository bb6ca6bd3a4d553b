namespace SlotBingo.Rules;

/// <summary>
/// The rules object: the state of the game, hand generation and play, the card, the safe bonus and
/// credit top-ups. One per game screen. Not thread-safe: every call comes from the main thread
/// (parallel simulations give each thread its own object).
/// </summary>
public sealed partial class Slot
{
    public SlotData data { get; }
    public SlotResult result { get; }
    /// <summary>Credit right after the last hand's price was taken, before any prize; shown while the reels spin.</summary>
    public uint creditBefore { get; private set; }

    /// <summary>Screens drawn by the acceptance rule since creation, for the simulator's statistics.</summary>
    public long screenCount { get; private set; }

    // Lines of the last evaluated screen that pay, bit i for line i + 1: the simulator's statistics read
    // them without walking all twenty records.
    internal int payingLines;

    internal bool initied;
    internal bool isSimulator;
    // One free ball per hand; the ball taken is given back by the next bonus.
    internal bool alreadyPickFree;
    internal bool getFreeBall;
    // The last hand played opened a bonus and its card is still dealt: only that card may take a free ball.
    internal bool bonusHand;

    /// <summary>The tables this object plays: the shipped ones unless a designer's model was given.</summary>
    public readonly SlotModel model;

    readonly int[] iconFrequence;
    int iconFrequenceSum;
    readonly int[] safeFrequenceEasy;
    readonly int[] safeFrequenceMed;
    readonly int[] safeFrequenceTuff;
    int safeFrequenceSum;
    readonly byte[] safeShuffleTemp;
    // The model's tables as the hand path reads them: pay by prize id, card pattern values by row,
    // the ball total for each draw from 0 to 99 with four and with five safes.
    readonly int[] payById;
    readonly Acceptance acceptance;
    readonly int[] patternValues;
    readonly byte[] ballsByDraw4, ballsByDraw5;

    readonly IRandomSource random;
    // The default generator called directly: the hand path draws some thirty numbers per screen.
    readonly Xoshiro256StarStar? fastRandom;
    readonly IClock clock;
    readonly IPreferences preferences;
    readonly Action<string>? debugLog;
    readonly Action<string>? warningLog;

    /// <param name="random">Uniform integers for every draw of the rules.</param>
    /// <param name="clock">Unix time for the free credits.</param>
    /// <param name="preferences">Store of the credit, the jackpot pool and the free-credit time.</param>
    /// <param name="debugLog">Receives debug log lines; null drops them.</param>
    /// <param name="model">The tables to play, checked by <see cref="SlotModel.Validate"/>; null plays the shipped ones.</param>
    /// <param name="warningLog">Receives one line for each saved value that made no sense, with the value used instead.</param>
    public Slot(IRandomSource random, IClock clock, IPreferences preferences, Action<string>? debugLog = null, SlotModel? model = null,
        Action<string>? warningLog = null)
    {
        this.warningLog = warningLog;
        model ??= SlotModel.Shipped;
        if (model.Validate() is { } fault)
            throw new ArgumentException("the model cannot be played: " + fault, nameof(model));
        this.model = model;
        this.random = random;
        fastRandom = random as Xoshiro256StarStar;
        this.clock = clock;
        this.preferences = preferences;
        this.debugLog = debugLog;

        data = new SlotData();
        result = new SlotResult();
        iconFrequence = (int[])model.IconWeights.Clone();
        safeFrequenceEasy = (int[])model.SafeWeights[0].Clone();
        safeFrequenceMed = (int[])model.SafeWeights[1].Clone();
        safeFrequenceTuff = (int[])model.SafeWeights[2].Clone();
        safeShuffleTemp = new byte[5];
        acceptance = new Acceptance(model);
        payById = new int[32];
        for (int id = 0; id < payById.Length; id++)
            payById[id] = model.Pay(id);
        patternValues = (int[])model.PatternValues.Clone();
        ballsByDraw4 = BallsByDraw(model.FourSafeBalls);
        ballsByDraw5 = BallsByDraw(model.FiveSafeBalls);
    }

    /// <summary>Prepares the object for play: screen, card, lines 20, bet 1, the saved state.</summary>
    public void Init()
    {
        initied = true;
        result.Init();
        // The credit is still 0, so this first screen places its safes by the Easy table; it is not evaluated.
        ShuffleSlot();
        ShuffleCard();
        data.lines = 20;
        data.bet = 1;
        Load();
        data.state = SlotState.BET;
        checkJackLimits();
        ResumeBonus();
    }

    /// <summary>Runs <see cref="Init"/> unless it has run already.</summary>
    public void tryInit()
    {
        if (!initied)
            Init();
    }

    /// <summary>
    /// Reads the saved credit, jackpot pool and free-credit time. A store that holds none of the three is a first
    /// start. Otherwise each value is checked for sense beside the store's own checksum: a pool that is missing
    /// (never written, or set aside by the store) or outside the jackpot bounds, a credit that is missing, below 0
    /// or above <see cref="SlotConf.CreditMax"/>, or a free-credit time more than one wait ahead of now is mended
    /// to the nearest sound value, said in one warning each, and saved mended; the other values are kept.
    /// </summary>
    internal void Load()
    {
        if (!preferences.HasKey(PreferenceKeys.Jackpot) && !preferences.HasKey(PreferenceKeys.Credit) && !preferences.HasKey(PreferenceKeys.LastDaily))
        {
            data.credit = SlotConf.initialCredit;
            data.jackpot1 = model.JackpotReset;
            data.lastFreeCreditCan = 0;
            freshStart = true;
            Save();
            return;
        }
        bool mended = false;
        // A pool of 0 is no first start: it is below the bounds like any other, and the credit beside it stays.
        data.jackpot1 = (uint)Saved(PreferenceKeys.Jackpot, model.JackpotReset, model.JackpotReset, SlotConf.JackpotMax, ref mended);
        data.credit = (uint)Saved(PreferenceKeys.Credit, SlotConf.initialCredit, 0, SlotConf.CreditMax, ref mended);
        // Only the low 32 bits of the time are kept, read back zero-extended. A time further ahead than one wait
        // was never written by this game (a clock put back, a damaged value) and would lock the free credits.
        // A missing time is the documented "not set": the free credits are due, nothing to mend.
        long stored = unchecked((uint)preferences.GetInt(PreferenceKeys.LastDaily, 0));
        data.lastFreeCreditCan = Sound(PreferenceKeys.LastDaily, stored, 0, clock.UnixSeconds() + FreeCreditInterval, ref mended);
        getFreeBall = Sound(PreferenceKeys.FreeBallDebt, preferences.GetInt(PreferenceKeys.FreeBallDebt, 0), 0, 1, ref mended) == 1;
        if (mended) Save();
    }

    // A saved value within [min, max]; a missing one is mended to missingValue.
    long Saved(string key, long missingValue, long min, long max, ref bool mended)
    {
        if (preferences.HasKey(key))
            return Sound(key, preferences.GetInt(key, 0), min, max, ref mended);
        mended = true;
        warningLog?.Invoke($"saved {key} is missing; {missingValue} used");
        return missingValue;
    }

    long Sound(string key, long read, long min, long max, ref bool mended)
    {
        long used = Math.Clamp(read, min, max);
        if (used == read) return read;
        mended = true;
        warningLog?.Invoke($"saved {key} {read} is outside {min} to {max}; {used} used");
        return used;
    }

    // Every payment goes through here: the credit stops at its maximum instead of wrapping round.
    void AddCredit(uint amount) => data.credit = (uint)Math.Min((ulong)data.credit + amount, SlotConf.CreditMax);

    /// <summary>
    /// Hands the credit, free-credit time, pool and a free ball's debt to the store; nothing while the simulator drives the object.
    /// While a bonus waits for its safes the credit stored is the one it will leave: the card it pays.
    /// </summary>
    public void Save()
    {
        if (isSimulator)
            return;
        preferences.SetInt(PreferenceKeys.Credit, unchecked((int)CreditToStore()));
        preferences.SetInt(PreferenceKeys.LastDaily, unchecked((int)data.lastFreeCreditCan));
        preferences.SetInt(PreferenceKeys.Jackpot, unchecked((int)data.jackpot1));
        // The debt of a free ball outlives a restart; a store that never owed one is left without the key.
        if (getFreeBall || preferences.HasKey(PreferenceKeys.FreeBallDebt))
            preferences.SetInt(PreferenceKeys.FreeBallDebt, getFreeBall ? 1 : 0);
        SaveBonus();
    }

    // A bonus's balls are all drawn when its hand is played, so what its card pays is settled then. A game that
    // ends before the last safe is opened (closed from the menu, killed) starts again with that card paid
    // rather than lose it; the open bonus is stored beside it and opens again (Slot.Resume.cs).
    uint CreditToStore()
    {
        var d = data;
        if (d.state != SlotState.BONUS1)
            return d.credit;
        int balls = d.bingoData.ballCount;
        for (int c = 0; c < 5; c++)
        {
            if (result.safeColumn[c] >= 0 && (d.bonusOpen & (1 << c)) == 0)
                balls += d.safeBalls[c];
        }
        return (uint)Math.Min((ulong)d.credit + (ulong)(CardMask(balls).prize * d.handBet), SlotConf.CreditMax);
    }

    /// <summary>Clamps the jackpot pool into [the model's reset (JackpotMin for the shipped tables), JackpotMax].</summary>
    internal void checkJackLimits()
    {
        if (data.jackpot1 < model.JackpotReset)
            data.jackpot1 = model.JackpotReset;
        if (data.jackpot1 > SlotConf.JackpotMax)
            data.jackpot1 = SlotConf.JackpotMax;
    }

    /// <summary>Marks the object as driven by the payout simulator, which switches saving off.</summary>
    public void SetSimulator(bool on) => isSimulator = on;

    // Ball total for each draw from 0 to 99: the totals in descending order, each over its chances.
    static byte[] BallsByDraw(int[] chances)
    {
        var table = new byte[100];
        int a = 0;
        for (int n = chances.Length - 1; n >= 0; n--)
            for (int k = 0; k < chances[n]; k++)
                table[a++] = (byte)n;
        return table;
    }

    /// <summary>
    /// Sets the credit of a simulator run (a run held in a credit band). False, changing nothing, unless the
    /// simulator drives the object: a player's credit changes only by hands and top-ups.
    /// </summary>
    public bool SetSimulatorCredit(uint credit)
    {
        if (!isSimulator)
            return false;
        data.credit = credit;
        return true;
    }

    /// <summary>
    /// What a simulator engine carries from one hand to the next: the generator's state, the credit, the pool and
    /// the card a bonus still open will pay (the card dealt at the start never changes in a simulator run).
    /// Null with another random source than the default generator.
    /// </summary>
    public SimulatorCheckpoint? Checkpoint()
    {
        if (fastRandom == null)
            return null;
        var st = fastRandom.state;
        uint pending = data.state == SlotState.BONUS1 ? CreditToStore() - data.credit : 0;
        return new SimulatorCheckpoint(st.s0, st.s1, st.s2, st.s3, data.credit, data.jackpot1, pending);
    }

    /// <summary>
    /// Puts a simulator engine, made and set up as the run made it, into the state of a checkpoint with no bonus
    /// open (the caller pays a pending card first, as the run did). False, changing nothing, unless the simulator
    /// drives the object with the default generator, at rest.
    /// </summary>
    public bool RestoreCheckpoint(ulong s0, ulong s1, ulong s2, ulong s3, uint credit, uint pool)
    {
        if (!isSimulator || fastRandom == null || data.state != SlotState.BET)
            return false;
        fastRandom.state = new XoshiroState { s0 = s0, s1 = s1, s2 = s2, s3 = s3 };
        data.credit = credit;
        data.jackpot1 = pool;
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    int Next(int n) => fastRandom != null ? fastRandom.state.Next(n) : random.Next(n);
}
