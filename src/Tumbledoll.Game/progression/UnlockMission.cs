using System.Globalization;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Progression;

/// <summary>A level's unlock mission: score above <see cref="amount"/>, <see cref="requireTime"/> times.</summary>
[TemplateData]
public sealed class UnlockMission
{
    public bool doneFromStart;
    public MissionType missionType;
    public int amount;
    public int requireTime;
    public SHOP_TYPE unlockType;
    public int unlockSID;

    public string prefKey => "UnlockMission:" + unlockType + ":" + unlockSID.ToString(CultureInfo.InvariantCulture);
    public string itemString => ItemString.Of(unlockType, unlockSID);

    private static PlayerPersistentData? Profile => PlayerPersistentData.instance;

    /// <summary>Whether the reward is already owned; coin rewards never are.</summary>
    public bool hasItemUnlocked => unlockType != SHOP_TYPE.COIN && (Profile?.hasShopItem(itemString, unlockSID) ?? false);

    public int StoredCount => Profile?.GetStoredInt(prefKey, 0) ?? 0;

    public bool doneMission => StoredCount >= requireTime;

    /// <summary>Counts a finished run that qualifies.</summary>
    public void AddUnlock(int scoreAmount, bool hasVehicle)
    {
        switch (missionType)
        {
            case MissionType.Score when amount < scoreAmount:
            case MissionType.ScoreWithVehicle when amount < scoreAmount && hasVehicle:
                Unlock();
                break;
        }
    }

    public void Unlock()
    {
        var profile = Profile;
        if (profile == null) return;
        int count = profile.GetStoredInt(prefKey, 0) + 1;
        profile.SetStoredInt(prefKey, count);
        if (count >= requireTime) profile.unlockItem(itemString);
    }
}
