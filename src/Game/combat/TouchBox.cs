using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The play field's touch area: presses the interface did not take go to the knife spawner.</summary>
public class TouchBox : SingletonMono<TouchBox>
{
}
