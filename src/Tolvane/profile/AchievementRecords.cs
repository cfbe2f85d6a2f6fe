namespace Tolvane.Profile;

/// <summary>One reward: a kind and an amount.</summary>
public sealed class RewardData
{
    public GameDataType RewardType;
    public int Value;

    public RewardData(GameDataType rewardType, int value)
    {
        RewardType = rewardType;
        Value = value;
    }
}

/// <summary>The goal of one star of an achievement. A daily target has a sub-goal per day (<see cref="subTotalScore"/> not 0).</summary>
public sealed class Ach_Target
{
    public int id;
    public bool targetCompleted;
    public bool rewardCollected;
    public List<RewardData> completionRewards;
    public string desc;
    public float totalScore, currentScore, subTotalScore, subCurrentScore;

    public Ach_Target(int id, bool targetCompleted, bool rewardCollected, List<RewardData> completionRewards, string desc,
        float totalScore, float currentScore, float subTotalScore, float subCurrentScore)
    {
        this.id = id;
        this.targetCompleted = targetCompleted;
        this.rewardCollected = rewardCollected;
        this.completionRewards = completionRewards;
        this.desc = desc;
        this.totalScore = totalScore;
        this.currentScore = currentScore;
        this.subTotalScore = subTotalScore;
        this.subCurrentScore = subCurrentScore;
    }

    public bool IsDaily => subTotalScore != 0;
    public int Reward => completionRewards.Count > 0 ? completionRewards[0].Value : 0;
}

/// <summary>One achievement: its stars so far (also the index of the current target) and its targets in star order.</summary>
public sealed class Achievements
{
    public string id;
    public string title;
    public int star;
    public bool completed;
    public int targetCount;
    public bool isShow;
    public List<Ach_Target> target;
    public bool toDayDone;

    public Achievements(string id, string title, int star, bool completed, int targetCount, bool isShow, List<Ach_Target> target, bool toDayDone)
    {
        this.id = id;
        this.title = title;
        this.star = star;
        this.completed = completed;
        this.targetCount = targetCount;
        this.isShow = isShow;
        this.target = target;
        this.toDayDone = toDayDone;
    }

    /// <summary>The target being worked on, or null when every star is collected.</summary>
    public Ach_Target? Current => star >= 0 && star < target.Count ? target[star] : null;

    /// <summary>A reached target whose reward waits on the achievement screen.</summary>
    public bool RewardWaiting => !completed && Current is { } t && !t.rewardCollected && (t.targetCompleted || t.currentScore >= t.totalScore);
}

/// <summary>A share picture in memory: its name and its RGBA8 pixels.</summary>
public sealed record ShareBanner(string Name, int Width, int Height, byte[] Rgba);
