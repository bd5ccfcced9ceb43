using FlockDash.Game.Core;

namespace FlockDash.Game.Localisation;

/// <summary>
/// The run's minimal form of the string table: the game manager only makes sure it exists.
/// The localisation issue replaces it with the language files and text lookup.
/// </summary>
public sealed class LocalizationManager : SceneSingleton<LocalizationManager>
{
}
