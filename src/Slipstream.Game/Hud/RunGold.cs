using Slipstream.Game.Content;
using Slipstream.Game.Core;

namespace Slipstream.Game.Hud;

/// <summary>The gold a run earns from its figures, each product floored before adding, as the results screen pays it.</summary>
public readonly record struct RunGold(int Distance, int NearMisses, int HighSpeed, int Oncoming)
{
    public int Total => Wallet.Sum((long)Distance + NearMisses, (long)HighSpeed + Oncoming);

    public static RunGold For(float km, int nearMisses, float highSpeedSeconds, float oncomingSeconds, TuningProperties t)
        => new((int)MathF.Floor(km * t.GoldPerKilometre), Wallet.Sum(0, (long)nearMisses * t.GoldPerNearMiss),
            (int)MathF.Floor(highSpeedSeconds * t.GoldPerHighSpeedSecond), (int)MathF.Floor(oncomingSeconds * t.GoldPerOncomingSecond));
}
