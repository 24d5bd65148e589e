// SPDX-License-Identifier: MIT
pragma solidity ^0.8.20;

import "./MultiToken.sol";

/// The gallery: sets of copies held by the partner wallet and sold at a price per copy.
contract Gallery is MultiToken, Owned {
    string private constant BASE_URI = "http://127.0.0.1:14346/metafiles/gallery-";

    address public galleryAddr;
    address public partnerAddr;
    uint256 public comToGallery = 10;
    uint256 public comToPartner = 80;
    uint256 public priceForTokenCreation = 10_000_000_000;
    mapping(uint256 => uint256) public tokenPrice;
    uint256 private _nextId = 1;

    constructor() {
        galleryAddr = msg.sender;
        partnerAddr = msg.sender;
    }

    function name() public pure returns (string memory) {
        return "Gallery";
    }

    function createSet(uint256 _amount, uint256 _price) public onlyOwner {
        uint256 id = _nextId++;
        tokenPrice[id] = _price;
        _setUri(id, string(abi.encodePacked(BASE_URI, _toString(id), ".json")));
        _mint(partnerAddr, id, _amount);
    }

    function purchase(uint256 _tokenId, uint256 _amount) public payable {
        uint256 price = tokenPrice[_tokenId];
        require(price > 0, "Token is not on sale");
        require(msg.value == price * _amount, "Payment does not match the price");
        require(_balances[_tokenId][partnerAddr] >= _amount, "Not enough copies left");
        _transfer(partnerAddr, msg.sender, _tokenId, _amount);
        uint256 toGallery = msg.value * comToGallery / 100;
        uint256 toPartner = msg.value * comToPartner / 100;
        _payOut(galleryAddr, toGallery);
        _payOut(partnerAddr, toPartner);
        _payOut(owner(), msg.value - toGallery - toPartner);
    }

    function changeSetPrice(uint256 _tokenId, uint256 _price) public {
        require(msg.sender == owner() || _balances[_tokenId][msg.sender] > 0, "Seller must own the token");
        tokenPrice[_tokenId] = _price;
    }

    function changePercentage(uint8 _gallery, uint8 _partner) public onlyOwner {
        require(uint256(_gallery) + uint256(_partner) <= 100, "Percentages exceed 100");
        comToGallery = _gallery;
        comToPartner = _partner;
    }

    function changeGalleryWallet(address _newWallet) public onlyOwner {
        galleryAddr = _newWallet;
    }

    function changePartnerWallet(address _newWallet) public onlyOwner {
        partnerAddr = _newWallet;
    }
}
