/*
 * Two authorization kinds with explicit numbers, independent of declaration order.
 */
namespace NftSdkApi.Scripts.Enums;

public enum AuthorizationType
{
    PrivateKey = 0,
    WalletConnect = 1,
}
