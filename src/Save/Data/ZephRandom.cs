using Engine;
using Quorvik.TimeManager;

namespace Quorvik;

/// <summary>
/// Named, reproducible streams of random numbers whose seed, position and last regeneration date are kept in the
/// preference store ("RandomBlock_" + key), so the same draws come back after a relaunch; a block's seed is replaced
/// once its regeneration period has passed on the game clock.
/// </summary>
/// <example><c>var b = new ZephRandom.Block("DailyDeal", TimeSpan.FromDays(1), out _, false); b.SetSeedStep(b.LastStep); int pick = b.Range(0, 5);</c></example>
public static class ZephRandom
{
    static readonly Dictionary<string, Block> blocks = new();

    public static Block? GetBlock(string key) => blocks.TryGetValue(key, out var b) ? b : null;

    public static void SetBlock(Block block) => blocks[block.Key] = block;

    /// <summary>
    /// One stream. Invariant kept by every operation: the live generator equals a fresh generator of the stored
    /// seed advanced by the stored step count, so <c>SetSeedStep(LastStep)</c> after a relaunch continues exactly.
    /// </summary>
    public sealed class Block
    {
        public string Key;
        public TimeSpan TimeBetweenRegeneration;
        public bool CheckForRegenerationEveryStep;
        System.Random randomGenerator = null!;
        SavedData savedData = null!;
        bool initialized;

        public Block(string key, TimeSpan timeBetweenRegeneration, out bool regenerationDateReached, bool checkForRegenerationEveryStep)
        {
            Key = key;
            regenerationDateReached = Initialise(timeBetweenRegeneration, checkForRegenerationEveryStep);
        }

        /// <summary>The period runs from the stored regeneration date to <paramref name="dateForRegeneration"/>.</summary>
        public Block(string key, DateTime dateForRegeneration, out bool regenerationDateReached, bool checkForRegenerationEveryStep)
        {
            Key = key;
            var period = dateForRegeneration - LastRegenerationDate;
            regenerationDateReached = Initialise(period, checkForRegenerationEveryStep);
        }

        /// <summary>The period is what <paramref name="onTimeBetweenRegeneration"/> gives for the stored regeneration date.</summary>
        public Block(string key, Func<DateTime, TimeSpan> onTimeBetweenRegeneration, out bool regenerationDateReached, bool checkForRegenerationEveryStep)
        {
            Key = key;
            var period = onTimeBetweenRegeneration(LastRegenerationDate);
            regenerationDateReached = Initialise(period, checkForRegenerationEveryStep);
        }

        bool Initialise(TimeSpan period, bool checkEveryStep)
        {
            CheckForRegenerationEveryStep = checkEveryStep;
            TimeBetweenRegeneration = period;
            bool reached = LeftTimeForRegeneration == TimeSpan.Zero;
            CheckForRegeneration();
            randomGenerator = new System.Random(Seed);
            return reached;
        }

        public SavedData Data
        {
            get
            {
                if (!initialized)
                {
                    savedData = new SavedData(Key);
                    initialized = true;
                }
                return savedData;
            }
        }

        public int Seed { get => Data.Seed; set => Data.Seed = value; }
        public int LastStep { get => Data.LastStep; set => Data.LastStep = value; }
        public DateTime LastRegenerationDate { get => Data.LastRegenerationDate; set => Data.LastRegenerationDate = value; }

        /// <summary>Time until the next regeneration; zero when never generated, overdue, or the clock went back.</summary>
        public TimeSpan LeftTimeForRegeneration
        {
            get
            {
                var last = LastRegenerationDate;
                if (last == DateTime.MinValue) return TimeSpan.Zero;
                var now = NTimeManager.CurrentTime;
                if (last > now) return TimeSpan.Zero;
                var passed = now - last;
                return passed >= TimeBetweenRegeneration ? TimeSpan.Zero : TimeBetweenRegeneration - passed;
            }
        }

        /// <summary>Regenerates when due: a fresh nine-digit seed, step 0, today's game time, and the stream restarts.</summary>
        public void CheckForRegeneration()
        {
            if (LeftTimeForRegeneration != TimeSpan.Zero) return;
            int seed = Rng.Range(1, 10);
            for (int i = 0; i < 8; i++) seed = seed * 10 + Rng.Range(0, 10);
            Seed = seed;
            LastStep = 0;
            LastRegenerationDate = NTimeManager.CurrentTime;
            // The stored state now describes a fresh stream of the new seed; the live one must match it.
            if (randomGenerator is not null) randomGenerator = new System.Random(seed);
        }

        /// <summary>Rewinds the stream to the start of the seed and replays <paramref name="step"/> draws.</summary>
        public void SetSeedStep(int step)
        {
            LastStep = 0;
            randomGenerator = new System.Random(Seed);
            for (int i = 0; i < step; i++) Next();
        }

        void BeforeDraw()
        {
            if (CheckForRegenerationEveryStep) CheckForRegeneration();
            LastStep = LastStep + 1;
        }

        public int Next()
        {
            BeforeDraw();
            return randomGenerator.Next();
        }

        public int Next(int maxValue)
        {
            // Rejected before the step is stored, so a bad call leaves the stored position true.
            ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
            BeforeDraw();
            return randomGenerator.Next(maxValue);
        }

        public double Value()
        {
            BeforeDraw();
            return randomGenerator.NextDouble();
        }

        /// <summary>From <paramref name="min"/> up to but excluding <paramref name="max"/> (<paramref name="min"/> when equal).</summary>
        public int Range(int min, int max) => min + Next(max - min);

        /// <summary>
        /// The stored state of a block, under "RandomBlock_" + key as
        /// <c>{"seed":123456789,"lastStep":3,"lastRegenerationDate":"2021-03-01 10:00:00.0000000"}</c>.
        /// Every setter rewrites the whole record.
        /// </summary>
        public sealed class SavedData
        {
            public const string Prefix = "RandomBlock_";

            string key = "";
            public int seed;
            public int lastStep;
            public string lastRegenerationDate = StoreCulture.DateToText(DateTime.MinValue);

            public SavedData() { }

            public SavedData(string key)
            {
                this.key = key;
                var text = Prefs.GetString(Key, "");
                if (text.Length == 0) return;
                if (!TryRead(text))
                {
                    Log.Error($"The random block record \"{Key}\" is not readable (\"{text}\"); the block starts afresh.");
                    seed = 0;
                    lastStep = 0;
                    lastRegenerationDate = StoreCulture.DateToText(DateTime.MinValue);
                }
            }

            /// <summary>The preference key; setting it sets the bare block key.</summary>
            public string Key { get => Prefix + key; set => key = value; }

            public int Seed { get => seed; set { seed = value; Write(); } }
            public int LastStep { get => lastStep; set { lastStep = value; Write(); } }

            /// <summary>The last regeneration; the minimum date-time (never generated) when the text does not read.</summary>
            public DateTime LastRegenerationDate
            {
                get => StoreCulture.TryParseDate(lastRegenerationDate, out var d) ? d : DateTime.MinValue;
                set { lastRegenerationDate = StoreCulture.DateToText(value); Write(); }
            }

            public void Write() => Prefs.SetString(Key, ToJson());

            public string ToJson() => RecordJson.ToJson(this);

            bool TryRead(string text)
            {
                try
                {
                    RecordJson.FromJsonOverwrite(text, this);
                    return true;
                }
                catch (FormatException)
                {
                    return false;
                }
            }
        }
    }
}
