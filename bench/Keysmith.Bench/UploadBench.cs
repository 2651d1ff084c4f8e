namespace Keysmith.Bench;
public static class UploadBench { public static int Run() => 0; }
