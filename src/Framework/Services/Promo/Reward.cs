/// <summary>The claim service's answer to a promo code.</summary>
[Serializable]
public class Reward
{
    public string slug = "";
    public string game = "";
    public string token = "";
    public string status = "";
    public string created = "";
    public string reply = "";
    public List<RewardBundle> bundles = new();
}

[Serializable]
public class RewardBundle
{
    /// <summary>A name of <see cref="eRewardType"/>, compared in upper case.</summary>
    public string reward_type = "";
    public int quantity;
}

public enum eRewardType { GEMS = 0, COINS = 1 }

/// <summary>One of the game's own secret words (scene data).</summary>
[Serializable]
public class SecretPassword
{
    public string secret = "";
    public int roomID;
    public int secretID;
    public List<int> itemIDs = new();
    public string answer = "";
}
