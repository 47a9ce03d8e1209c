using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Host;

/// <summary>
/// Values the host hands the game: the privacy page, the customer-service mail domain, the
/// age-rating notice and the store's web address. They are stored settings ("Host.…" keys), so a
/// build or a player sets them without a code change; absent ones are empty.
/// </summary>
public sealed class HostSettings
{
    public const string PrivacyAddressKey = "Host.PrivacyAddress";
    public const string MailDomainKey = "Host.MailDomain";
    public const string AgeTextKey = "Host.AgeText";
    public const string StoreAddressKey = "Host.StoreAddress";

    public string PrivacyAddress { get; init; } = "";
    public string MailDomain { get; init; } = "";
    public string AgeText { get; init; } = "";
    public string StoreAddress { get; init; } = "";

    public static HostSettings Read(IProfileStore? store) => store == null ? new HostSettings() : new HostSettings
    {
        PrivacyAddress = store.GetString(PrivacyAddressKey, ""),
        MailDomain = store.GetString(MailDomainKey, ""),
        AgeText = store.GetString(AgeTextKey, ""),
        StoreAddress = store.GetString(StoreAddressKey, ""),
    };

    /// <summary>The game's settings: a registered service, else read from the stored settings.</summary>
    public static HostSettings For(Tumbledoll.Engine.GameContext ctx)
        => ctx.GetService<HostSettings>() ?? Read(ctx.GetService<IProfileStore>());
}
