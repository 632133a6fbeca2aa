using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>The full-screen transition.</summary>
public class TransitionController : Component
{
}
