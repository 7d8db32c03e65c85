namespace Core.PlayerModule;

/// <summary>The player's profile as a privacy policy would cover it. Nothing in the game uses it yet.</summary>
public interface IPrivacyPolicy
{
    string Name { get; }

    int Age { get; }

    string Country { get; }

    string Avater { get; }

    void SetName(string name);

    void SetAge(int age);

    void SetCountry(string country);

    void SetAvatar(string avatarName);
}
