// SPDX-License-Identifier: MIT
pragma solidity ^0.8.20;

interface IMultiToken {
    function balanceOf(address account, uint256 id) external view returns (uint256);
    function safeTransferFrom(address from, address to, uint256 id, uint256 amount, bytes calldata data) external;
}

/// Single-owner administration shared by the test contracts.
abstract contract Owned {
    address private _owner;

    event OwnershipTransferred(address indexed previousOwner, address indexed newOwner);

    constructor() {
        _owner = msg.sender;
        emit OwnershipTransferred(address(0), msg.sender);
    }

    modifier onlyOwner() {
        require(msg.sender == _owner, "Caller is not the owner");
        _;
    }

    function owner() public view returns (address) {
        return _owner;
    }

    function renounceOwnership() public onlyOwner {
        emit OwnershipTransferred(_owner, address(0));
        _owner = address(0);
    }

    function transferOwnership(address newOwner) public onlyOwner {
        require(newOwner != address(0), "New owner is the zero address");
        emit OwnershipTransferred(_owner, newOwner);
        _owner = newOwner;
    }
}

/// A plain multi-token ledger: balances per id and account, operators, transfers and a URI per id.
/// Receiving contracts are not asked to accept tokens; the test chain only pays accounts.
abstract contract MultiToken {
    mapping(uint256 => mapping(address => uint256)) internal _balances;
    mapping(address => mapping(address => bool)) internal _operators;
    mapping(uint256 => string) internal _uris;

    event TransferSingle(address indexed operator, address indexed from, address indexed to, uint256 id, uint256 value);
    event TransferBatch(address indexed operator, address indexed from, address indexed to, uint256[] ids, uint256[] values);
    event ApprovalForAll(address indexed account, address indexed operator, bool approved);
    event URI(string value, uint256 indexed id);

    function balanceOf(address account, uint256 id) public view returns (uint256) {
        return _balances[id][account];
    }

    function balanceOfBatch(address[] memory accounts, uint256[] memory ids) public view returns (uint256[] memory) {
        require(accounts.length == ids.length, "Accounts and ids differ in length");
        uint256[] memory result = new uint256[](accounts.length);
        for (uint256 i = 0; i < accounts.length; i++) result[i] = _balances[ids[i]][accounts[i]];
        return result;
    }

    function isApprovedForAll(address account, address operator) public view returns (bool) {
        return _operators[account][operator];
    }

    function setApprovalForAll(address operator, bool approved) public {
        require(operator != msg.sender, "Setting approval status for self");
        _operators[msg.sender][operator] = approved;
        emit ApprovalForAll(msg.sender, operator, approved);
    }

    function safeTransferFrom(address from, address to, uint256 id, uint256 amount, bytes memory data) public {
        data;
        require(from == msg.sender || _operators[from][msg.sender], "Caller is not owner nor approved");
        _transfer(from, to, id, amount);
    }

    function safeBatchTransferFrom(address from, address to, uint256[] memory ids, uint256[] memory amounts, bytes memory data) public {
        data;
        require(ids.length == amounts.length, "Ids and amounts differ in length");
        require(from == msg.sender || _operators[from][msg.sender], "Caller is not owner nor approved");
        for (uint256 i = 0; i < ids.length; i++) _move(from, to, ids[i], amounts[i]);
        emit TransferBatch(msg.sender, from, to, ids, amounts);
    }

    function supportsInterface(bytes4 interfaceId) public pure returns (bool) {
        return interfaceId == 0xd9b67a26 || interfaceId == 0x0e89341c || interfaceId == 0x01ffc9a7;
    }

    function uri(uint256 tokenId) public view returns (string memory) {
        return _uris[tokenId];
    }

    function _move(address from, address to, uint256 id, uint256 amount) internal {
        require(to != address(0), "Transfer to the zero address");
        require(_balances[id][from] >= amount, "Insufficient balance for transfer");
        _balances[id][from] -= amount;
        _balances[id][to] += amount;
        _moved(from, to, id, amount);
    }

    function _transfer(address from, address to, uint256 id, uint256 amount) internal {
        _move(from, to, id, amount);
        emit TransferSingle(msg.sender, from, to, id, amount);
    }

    function _mint(address to, uint256 id, uint256 amount) internal {
        _balances[id][to] += amount;
        emit TransferSingle(msg.sender, address(0), to, id, amount);
        _moved(address(0), to, id, amount);
    }

    function _burn(address from, uint256 id, uint256 amount) internal {
        require(_balances[id][from] >= amount, "Burn amount exceeds balance");
        _balances[id][from] -= amount;
        emit TransferSingle(msg.sender, from, address(0), id, amount);
        _moved(from, address(0), id, amount);
    }

    function _setUri(uint256 id, string memory value) internal {
        _uris[id] = value;
        emit URI(value, id);
    }

    /// Hook for contracts that follow who holds an NFT.
    function _moved(address from, address to, uint256 id, uint256 amount) internal virtual {}

    function _payOut(address to, uint256 amount) internal {
        if (amount == 0) return;
        (bool ok, ) = payable(to).call{value: amount}("");
        require(ok, "Payment failed");
    }

    function _toString(uint256 value) internal pure returns (string memory) {
        if (value == 0) return "0";
        uint256 digits;
        for (uint256 v = value; v != 0; v /= 10) digits++;
        bytes memory buffer = new bytes(digits);
        while (value != 0) {
            digits--;
            buffer[digits] = bytes1(uint8(48 + (value % 10)));
            value /= 10;
        }
        return string(buffer);
    }
}
