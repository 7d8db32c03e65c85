using Core.Storage;

namespace Core.PlayerModule;

/// <summary>The player's data modules behind one object, saved and loaded as one save file.</summary>
public interface IPlayer : IStoragable
{
    IPrivacyPolicy Policy { get; }

    ISettings Settings { get; }

    IWallet Wallet { get; }

    ILevelProgression LevelProgression { get; }
}
