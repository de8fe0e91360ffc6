using Vantorel;
using Vantorel.Desktop;

using var host = new DesktopHost(VantorelGame.BootScene);
host.Run();
