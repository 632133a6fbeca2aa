using Engine;

namespace ZephFramework.Cheats;

/// <summary>The reward-claim service's answer: the rewards of a code, none when it gives nothing.</summary>
[Serializable]
public class RewardResponse
{
    public int success;
    public string reply = "";
    public string message = "";
    public string game = "";
    public List<RewardResponseData> bundles = new();
}

[Serializable]
public class RewardResponseData
{
    public string reply = "";
    public int quantity;
    public string reward_type = "";
    public string reward_name = "";
}

public static class RewardResponseParser
{
    public static RewardResponse ParseData(string text) => RecordJson.FromJson<RewardResponse>(text);
}

/// <summary>An event carrying a reward-claim answer, for scene data.</summary>
[Serializable]
public class OnRewardResponse : UiEvent<RewardResponse> { }
