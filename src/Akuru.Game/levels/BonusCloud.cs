using Akuru.Engine;

namespace Akuru.Game.Levels;

/// <summary>Marks the bonus cloud template; it carries nothing and does nothing.</summary>
public sealed class BonusCloud : Behaviour
{
}
