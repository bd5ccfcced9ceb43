using FlockDash.Game.Core;

namespace FlockDash.Game.Autoplay;

public sealed partial class AutoplayBot
{
    private readonly BotFinger _finger = new(FingerId);

    public int Taps { get; private set; }
    public int HighJumps { get; private set; }
    public int Ducks { get; private set; }
    public int BoostSwipes { get; private set; }
    public int SignsAnswered { get; private set; }

    private void Play(GameManager game, InputState input)
    {
        if (_finger.IsBusy) _finger.Advance(input);
    }

    private void ReleaseFinger(InputState input) => _finger.Release(input);
}
