/*
 * Names and build indices of the intro and main scenes.
 */
namespace Ovarek.App.Scenes;

public static class SceneNames
{
    public const string Intro = "IntroScene";
    public const int IntroIndex = 0;
    public const string Main = "MainScene";
    public const int MainIndex = 1;
}
