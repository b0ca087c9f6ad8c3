using Emberfist.Desktop;

return new DesktopApp(DemoScene.Setup).Run(args);
