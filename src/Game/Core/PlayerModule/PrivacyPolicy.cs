namespace Core.PlayerModule;

/// <summary>
/// Holds no data: the profile it stands for was never built, so every member fails loudly instead of answering
/// made-up values. The container still hands it out, and the player still takes it, so the slot exists.
/// </summary>
public class PrivacyPolicy : IPrivacyPolicy
{
    public string Name => throw NotBuilt(nameof(Name));

    public int Age => throw NotBuilt(nameof(Age));

    public string Country => throw NotBuilt(nameof(Country));

    public string Avater => throw NotBuilt(nameof(Avater));

    public void SetName(string name) => throw NotBuilt(nameof(SetName));

    public void SetAge(int age) => throw NotBuilt(nameof(SetAge));

    public void SetCountry(string country) => throw NotBuilt(nameof(SetCountry));

    public void SetAvatar(string avatarName) => throw NotBuilt(nameof(SetAvatar));

    private static NotImplementedException NotBuilt(string member) =>
        new($"{nameof(PrivacyPolicy)}.{member} is not implemented: the privacy-policy profile holds no data.");
}
