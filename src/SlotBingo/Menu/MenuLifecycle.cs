using SlotBingo.Host;

namespace SlotBingo.Menu;

/// <summary>The menu: under the banner; entering it shows the credit and the pool as they are now.</summary>
public sealed class MenuLifecycle(SceneObject root, MainCtrl ctrl) : ScreenLifecycle(root)
{
    public override bool ShowsBanner => true;

    public override void OnEntering(ScreenLifecycle? from) => ctrl.UpdateMenuCredit();
}
