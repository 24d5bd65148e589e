// Compiles the test contracts with solc-js into build/contracts.json (ABI and creation code per contract).
'use strict';
const fs = require('fs');
const path = require('path');
const crypto = require('crypto');
const solc = require('solc');

const root = __dirname;
const sourceDir = path.join(root, 'contracts');
const outFile = path.join(root, 'build', 'contracts.json');
/**
 * Each name serves as file name and contract name: 'QV' is looked up as contract QV in QV.sol.
 * Other sources in the directory are compiled and hashed too, but get no entry in the result.
 */
const contractNames = ['QV', 'QV_Trader', 'Gallery', 'QV_Splitter', 'QvAuctioner'];

function sources() {
  const result = {};
  // Sorted because sourceHash follows the key order, so the same files give the same hash whatever
  // order the directory lists them in.
  for (const file of fs.readdirSync(sourceDir).filter(f => f.endsWith('.sol')).sort())
    result[file] = { content: fs.readFileSync(path.join(sourceDir, file), 'utf8') };
  return result;
}

/**
 * The NUL after each name and each content marks where it ends, so text moved from one to the
 * other changes the hash.
 */
function sourceHash(src) {
  const hash = crypto.createHash('sha256');
  for (const file of Object.keys(src)) hash.update(file + '\0' + src[file].content + '\0');
  return hash.digest('hex');
}

function compile() {
  const src = sources();
  const input = {
    language: 'Solidity',
    sources: src,
    settings: {
      evmVersion: 'paris',
      optimizer: { enabled: true, runs: 200 },
      outputSelection: { '*': { '*': ['abi', 'evm.bytecode.object', 'evm.methodIdentifiers'] } },
    },
  };
  const output = JSON.parse(solc.compile(JSON.stringify(input)));
  // solc reports warnings in the same list: everything is printed, but only severity 'error' stops
  // the build.
  const errors = (output.errors || []).filter(e => e.severity === 'error');
  for (const e of output.errors || []) console.error(e.formattedMessage);
  if (errors.length) throw new Error('compilation failed');
  const result = { sourceHash: sourceHash(src), solc: solc.version(), contracts: {} };
  for (const name of contractNames) {
    const unit = output.contracts[name + '.sol'][name];
    result.contracts[name] = { abi: unit.abi, bytecode: unit.evm.bytecode.object, selectors: unit.evm.methodIdentifiers };
  }
  return result;
}

// Written beside and renamed, so that a chain starting at the same time never reads half a file.
function write(compiled) {
  fs.mkdirSync(path.dirname(outFile), { recursive: true });
  // The process id keeps two processes that compile at once from writing to the same temporary
  // file.
  const temporary = `${outFile}.${process.pid}.tmp`;
  fs.writeFileSync(temporary, JSON.stringify(compiled, null, 1) + '\n');
  fs.renameSync(temporary, outFile);
}

/// The compiled contracts; compiled again only when the sources differ from those of the build.
function load() {
  if (fs.existsSync(outFile)) {
    const built = JSON.parse(fs.readFileSync(outFile, 'utf8'));
    if (built.sourceHash === sourceHash(sources())) return built.contracts;
  }
  const compiled = compile();
  write(compiled);
  return compiled.contracts;
}

module.exports = { load, compile, contractNames };

// Run directly, the script compiles even if the stored hash matches; changed compiler settings
// reach the build file this way, since the hash covers the sources alone.
if (require.main === module) {
  const compiled = compile();
  write(compiled);
  for (const name of contractNames) console.log(`${name}: ${compiled.contracts[name].bytecode.length} hex digits`);
}
