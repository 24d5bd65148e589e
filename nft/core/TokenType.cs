/*
 * Kinds of token asset, with explicit numbers that reordering leaves unchanged.
 */
namespace NftSdkApi.Scripts;

public enum TokenType
{
    Image = 0,
    Object3D = 1,
    Video = 2,
}
