namespace Ovarek.Bench; public static class Program { public static void Main(string[] args) { } }
