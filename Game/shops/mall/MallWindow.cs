using Game.shell.ui;
using Platform.Engine;

namespace Game.shops.mall;

public class MallWindow : WindowsBase
{
    public static MallWindow? instance;
    public SceneObject? window;
    public int currentPage;

    public void UpdateWindow(int page) { }
}
