using System.Xml.Serialization;

namespace Tolvane.Profile;

/// <summary>A reward an event earned and the profile still owes (coins and powers, paid together).</summary>
public sealed class HeldReward
{
    [XmlAttribute("id")] public string Id = "";
    [XmlAttribute("coins")] public int Coins;
    [XmlAttribute("hint")] public int Hints;
    [XmlAttribute("swap")] public int Swaps;
    [XmlAttribute("delete")] public int Deletes;
    [XmlAttribute("speak")] public int Speaks;
    [XmlAttribute("lives")] public int Lives;
    /// <summary>A gift's list as its popup shows it ("Coin_75,SwapPower_1"), and the look of its box.</summary>
    [XmlAttribute("gifts")] public string? Gifts;
    [XmlAttribute("look")] public int Look;

    public bool IsEmpty => Coins <= 0 && Hints <= 0 && Swaps <= 0 && Deletes <= 0 && Speaks <= 0 && Lives <= 0;
    public override string ToString() => $"{Id} ({Coins} coins, {Hints}/{Swaps}/{Deletes}/{Speaks} powers{(Lives > 0 ? $", {Lives} lives" : "")})";
}

public sealed partial class UserProfileData
{
    /// <summary>Rewards earned and not yet paid (a level's coins between its unlock and its result screen).</summary>
    [XmlArray("HeldRewards"), XmlArrayItem("Reward")] public List<HeldReward> _HeldRewards = new();
    /// <summary>The latest rewards paid, by id: the same id is never paid twice.</summary>
    [XmlArray("PaidRewards"), XmlArrayItem("Id")] public List<string> _PaidRewardIds = new();
    /// <summary>Numbers the held rewards.</summary>
    [XmlElement("RewardSerial")] public int _RewardSerial;
    /// <summary>
    /// The last customise item unlocked ("Theme:2"), written with its payment; the preferences name the last one
    /// whose choice was applied, so a choice the game closed before saving is applied at the next start.
    /// </summary>
    [XmlElement("LastCustomiseUnlock")] public string _LastCustomiseUnlock = "";
    /// <summary>The daily period and the mode its last solved puzzle moved it on to ("start|Classic").</summary>
    [XmlElement("DailyModeOwed")] public string _DailyModeOwed = "";

    private static int oneWriteDepth;
    private static bool oneWriteStamp;
    private static UserProfileData? oneWriteRecord;

    /// <summary>
    /// While held (memory only), the record is never written: a file that cannot be read with this key stays
    /// exactly as it is.
    /// </summary>
    public static bool WritesHeld { get; set; }

    /// <summary>
    /// Gathers every change made until the scope ends into one write of the record, so an event that changes several
    /// fields (a level's unlock, its display number and its coins) reaches the disk whole or not at all.
    /// </summary>
    public static IDisposable OneWrite() => new OneWriteScope();

    /// <summary>True when the write is left to the end of a <see cref="OneWrite"/> scope or held back.</summary>
    private bool DeferWrite(bool updateTimeStamp)
    {
        if (WritesHeld) return true;
        if (oneWriteDepth == 0) return false;
        oneWriteRecord = this;
        oneWriteStamp |= updateTimeStamp;
        return true;
    }

    private sealed class OneWriteScope : IDisposable
    {
        private bool done;
        public OneWriteScope() => oneWriteDepth++;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--oneWriteDepth > 0 || oneWriteRecord is not { } record) return;
            oneWriteRecord = null;
            bool stamp = oneWriteStamp;
            oneWriteStamp = false;
            record.UserProfileDataClassToXml(stamp);
        }
    }
}
