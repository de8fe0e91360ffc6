namespace Vantorel.Tools.Fuzz;
public static class SaveFolderRun { public static int Run(int saves, Options o) => 0; }
