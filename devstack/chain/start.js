// Starts the local test chain: ganache with deterministic accounts, the five test contracts deployed
// by account 0 and the demo tokens seeded. Prints one line "READY {json}" with the port, the contract
// addresses and the accounts, then runs until it is stopped or its standard input closes.
//
//   node start.js [--port 8545] [--host 127.0.0.1] [--write-config] [--exit-with-stdin]
//
// --write-config writes deployed-config.json (the blockchain configuration document) and seed.json.
'use strict';
const fs = require('fs');
const path = require('path');
const ganache = require('ganache');
const { load } = require('./compile');

const MNEMONIC = 'myth like bonus scare over problem client lizard pioneer submit female collect';
const CHAIN_ID = 1337;
const NETWORKS = ['ethereum_main', 'ethereum_test', 'polygon_main', 'polygon_test'];
// A key that ganache does not fund: its transactions fail for want of funds.
const UNFUNDED_KEY = '0x0000000000000000000000000000000000000000000000000000000000000001';
const UNFUNDED_ADDRESS = '0x7e5f4552091a69125d5dfcb7b8c2659029395bdf';
const METADATA_BASE = 'http://127.0.0.1:14346/metafiles/';

function option(name, fallback) {
  const i = process.argv.indexOf(name);
  return i >= 0 && i + 1 < process.argv.length ? process.argv[i + 1] : fallback;
}
const flag = name => process.argv.includes(name);

const word = hex => hex.replace(/^0x/, '').padStart(64, '0');
const uint = n => word(BigInt(n).toString(16));
const address = a => word(a.toLowerCase());
const bool = b => uint(b ? 1 : 0);

async function main() {
  const port = Number(option('--port', '8545'));
  const host = option('--host', '127.0.0.1');
  const server = ganache.server({
    logging: { quiet: true },
    wallet: { mnemonic: MNEMONIC, totalAccounts: 10, defaultBalance: 1000 },
    chain: { chainId: CHAIN_ID, networkId: CHAIN_ID },
    miner: { instamine: 'eager' },
  });
  await new Promise((resolve, reject) => server.listen(port, host, e => (e ? reject(e) : resolve())));
  const provider = server.provider;
  const rpc = (method, params = []) => provider.request({ method, params });

  const keys = provider.getInitialAccounts();
  const accounts = Object.keys(keys);
  const [admin, alice, bob, partner, carol] = accounts;
  const compiled = load();

  async function send(from, to, data, value = 0n) {
    const hash = await rpc('eth_sendTransaction', [{ from, to, data, gas: '0x7a1200', value: '0x' + value.toString(16) }]);
    const receipt = await rpc('eth_getTransactionReceipt', [hash]);
    if (receipt.status !== '0x1') throw new Error(`seeding transaction to ${to} failed: ${data.slice(0, 10)}`);
    return receipt;
  }
  const call = (name, contract, signature, ...args) =>
    '0x' + compiled[name].selectors[signature] + args.join('');

  const addresses = {};
  for (const name of ['QV', 'QV_Trader', 'Gallery', 'QV_Splitter', 'QvAuctioner']) {
    const receipt = await send(admin, undefined, '0x' + compiled[name].bytecode);
    addresses[name] = receipt.contractAddress;
  }
  const qv = addresses.QV, trader = addresses.QV_Trader, gallery = addresses.Gallery;
  const tx = (from, name, signature, args = [], value = 0n) =>
    send(from, addresses[name], call(name, addresses[name], signature, ...args), value);

  // Tokens 1..6 of the token contract: alice creates 1..3, bob 4..6; alice gives token 3 to carol.
  const tokens = [];
  for (const [creator, count] of [[alice, 3], [bob, 3]])
    for (let i = 0; i < count; i++) {
      await tx(creator, 'QV', 'createNFT()', [], 10_000_000_000n);
      tokens.push({ tokenId: tokens.length + 1, creator, owner: creator });
    }
  await tx(alice, 'QV', 'safeTransferFrom(address,address,uint256,uint256,bytes)',
    [address(alice), address(carol), uint(3), uint(1), uint(160), uint(0)]);
  tokens[2].owner = carol;

  // Gold for the users, and the trader allowed to hand their tokens over when it sells them.
  for (const user of [alice, bob, carol]) {
    await tx(user, 'QV_Trader', 'mintGold(uint256)', [uint(1000)], 1000n * 10_000_000_000n);
    await tx(user, 'QV', 'setApprovalForAll(address,bool)', [address(trader), bool(true)]);
  }
  // The unfunded account holds gold but no ether: a purchase passes the contract's checks and the node
  // refuses it for want of funds.
  await tx(alice, 'QV_Trader', 'safeTransferFrom(address,address,uint256,uint256,bytes)',
    [address(alice), address(UNFUNDED_ADDRESS), uint(0), uint(500), uint(160), uint(0)]);
  const offers = { 2: 150, 5: 300 };
  for (const [id, price] of Object.entries(offers)) {
    const token = tokens[id - 1];
    await tx(token.owner, 'QV_Trader', 'addOffer(address,uint256,uint256,address)',
      [address(qv), uint(id), uint(price), address(token.creator)]);
  }

  // Gallery sets held by the partner wallet; the last one is not on sale.
  await tx(admin, 'Gallery', 'changePartnerWallet(address)', [address(partner)]);
  const sets = [
    { tokenId: 1, copies: 10, price: '0.009', wei: 9_000_000_000_000_000n },
    { tokenId: 2, copies: 5, price: '0.05', wei: 50_000_000_000_000_000n },
    { tokenId: 3, copies: 3, price: '0', wei: 0n },
  ];
  for (const set of sets) await tx(admin, 'Gallery', 'createSet(uint256,uint256)', [uint(set.copies), uint(set.wei)]);
  await tx(admin, 'QvAuctioner', 'changeGoldContract(address)', [address(trader)]);

  const info = {
    port: server.address().port,
    chainId: CHAIN_ID,
    contracts: {
      SIMPLE_CONTRACT_ADDRESS: qv,
      TRADER_CONTRACT_ADDRESS: trader,
      GALLERY_CONTRACT_ADDRESS: gallery,
      SPLITTER_CONTRACT_ADDRESS: addresses.QV_Splitter,
      AUCTIONEER_CONTRACT_ADDRESS: addresses.QvAuctioner,
    },
    accounts: accounts.map((a, i) => ({ index: i, address: a, privateKey: keys[a].secretKey })),
    unfunded: { address: UNFUNDED_ADDRESS, privateKey: UNFUNDED_KEY },
  };

  if (flag('--write-config')) {
    const url = `http://127.0.0.1:${info.port}`;
    const perNetwork = value => Object.fromEntries(NETWORKS.map(n => [n, value]));
    const config = {};
    for (const [key, value] of Object.entries(info.contracts)) config[key] = perNetwork(value);
    Object.assign(config, {
      CHAIN_ID: perNetwork(CHAIN_ID),
      INFURA_KEY: '',
      URL: perNetwork(url),
      NETWORK_NAME: perNetwork('localhost'),
    });
    // The document's members in their usual order.
    const order = ['SIMPLE_CONTRACT_ADDRESS', 'SPLITTER_CONTRACT_ADDRESS', 'TRADER_CONTRACT_ADDRESS',
      'AUCTIONEER_CONTRACT_ADDRESS', 'GALLERY_CONTRACT_ADDRESS', 'CHAIN_ID', 'INFURA_KEY', 'URL', 'NETWORK_NAME'];
    const ordered = Object.fromEntries(order.map(k => [k, config[k]]));
    fs.writeFileSync(path.join(__dirname, 'deployed-config.json'), JSON.stringify(ordered, null, 2) + '\n');

    const seed = {
      accounts: { admin, alice, bob, partner, carol, unfunded: UNFUNDED_ADDRESS },
      tokens: [
        ...tokens.map(t => ({
          contract: 'SIMPLE', contractAddress: qv, tokenId: t.tokenId, owner: t.owner, creator: t.creator,
          uri: `${METADATA_BASE}qv-${t.tokenId}.json`, price: offers[t.tokenId] ?? 0, currency: 'Gold',
          onSale: t.tokenId in offers, copies: 1,
        })),
        ...sets.map(s => ({
          contract: 'GALLERY', contractAddress: gallery, tokenId: s.tokenId, owner: partner, creator: admin,
          uri: `${METADATA_BASE}gallery-${s.tokenId}.json`, price: s.price, priceWei: s.wei.toString(), currency: 'Eth',
          onSale: s.wei > 0n, copies: s.copies,
        })),
      ],
    };
    fs.writeFileSync(path.join(__dirname, 'seed.json'), JSON.stringify(seed, null, 2) + '\n');
  }

  process.stdout.write('READY ' + JSON.stringify(info) + '\n');

  const stop = () => server.close().finally(() => process.exit(0));
  process.on('SIGTERM', stop);
  process.on('SIGINT', stop);
  if (flag('--exit-with-stdin')) {
    process.stdin.on('end', stop);
    process.stdin.on('close', stop);
    process.stdin.resume();
  }
}

main().catch(e => {
  console.error(e && e.stack ? e.stack : String(e));
  process.exit(1);
});
