namespace Ovarek.Devstack; public static class Program { public static void Main(string[] args) { } }
