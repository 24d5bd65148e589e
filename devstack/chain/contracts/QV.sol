// SPDX-License-Identifier: MIT
pragma solidity ^0.8.20;

import "./MultiToken.sol";

/// The token contract: NFTs with a creator and an owner, a fungible token at id 0, minting against payment.
contract QV is MultiToken, Owned {
    string private constant BASE_URI = "http://127.0.0.1:14346/metafiles/qv-";
    uint256 private constant FUNGIBLE_ID = 0;

    uint256 private goldMintPrice = 10_000_000_000;
    uint256 private nftMintPrice = 10_000_000_000;
    uint256 private _nextId = 1;
    mapping(uint256 => address) private _creators;
    mapping(uint256 => address) private _nftOwners;

    event ReturnInt(uint256 returnValue);
    event ChangedOwner(address previousOwner, address currentOwner);

    function name() public pure returns (string memory) {
        return "QV";
    }

    function createNFT() public payable returns (uint256) {
        require(msg.value >= nftMintPrice, "Not enough funds to create an NFT");
        uint256 id = _nextId++;
        _creators[id] = msg.sender;
        _setUri(id, string(abi.encodePacked(BASE_URI, _toString(id), ".json")));
        _mint(msg.sender, id, 1);
        emit ReturnInt(id);
        return id;
    }

    // The payment is checked against the amount as at least the price, so that a call
    // estimated before its amount is known still passes.
    function mintFT(uint256 amount) public payable {
        require(msg.value >= amount * goldMintPrice, "Not enough funds to mint");
        _mint(msg.sender, FUNGIBLE_ID, amount);
    }

    function burn(uint256 _tokenID, uint256 _amount) public {
        _burn(msg.sender, _tokenID, _amount);
    }

    function changeMintingPrice(uint256 _goldPrice, uint256 _nftPrice) public onlyOwner {
        goldMintPrice = _goldPrice;
        nftMintPrice = _nftPrice;
    }

    function getBalance(uint256 _id) public view returns (uint256) {
        return _balances[_id][msg.sender];
    }

    function getNftCreator(uint256 _id) public view returns (address) {
        return _creators[_id];
    }

    function getNftOwner(uint256 _id) public view returns (address) {
        return _nftOwners[_id];
    }

    function withdraw() public onlyOwner {
        _payOut(owner(), address(this).balance);
    }

    function _moved(address from, address to, uint256 id, uint256 amount) internal override {
        if (id == FUNGIBLE_ID || amount == 0 || _creators[id] == address(0)) return;
        address previous = _nftOwners[id];
        if (_balances[id][to] > 0 && to != address(0)) _nftOwners[id] = to;
        else if (_balances[id][from] == 0) _nftOwners[id] = address(0);
        if (_nftOwners[id] != previous) emit ChangedOwner(previous, _nftOwners[id]);
    }
}
